using PlankRacers.Game.Ads;

namespace PlankRacers.Content.Ads;

/// <summary>
/// The built-in ad identifiers of the game at its two networks. A data-folder ads.json can override
/// any of them (see <see cref="AdSettings"/>).
/// </summary>
internal static class AdValues
{
    public static readonly AdSettings BuiltIn = new()
    {
        PrimaryRewardedAdId = "pr-rewarded-video-01",
        SecondaryGameId = "4012817",
        SecondaryRewardedAdId = "rewardedVideo",
        TestMode = true,
        // Development devices that get test videos from the first network.
        TestDeviceIds = new[]
        {
            "CC0D2AD0AF19449B75CC8B47128C7708",
            "C1E1BFE529D618C7E9956B0EAD19AABA",
            "8326351dbefc899193c76cf5b1468dbc",
            "35796EA65A3A235AC1B742E7CA7EDE32",
            "BB9F6CFFD1631D336B47AFE57BB28D20",
            "3C1DF51FC8485B025BD187A62EB7DC7B",
            "5894BF97644EEF8512AB4C9F79B014F5",
            "52C222E12D42F0E53BDCE90427E1F2F8",
            "57159BAE4BD9A2FD5188993D78555053",
            "BB9F6CFFD1631D336B47AFE57BB28D20",
            "3932C811C3495569C546F7E807D84E5C",
            "160E2AC26DC120A2F9BFB72550CB6E2D",
            "D334E2288DAABEF16901566038996537",
            "7f600b501fef492f061fd4252538beba",
            "4A0924C60307B2450CB5FA8FFB0D46D1",
            "F577BB1E15AF2078E71D37A3AB469277",
            "D71F56ABDBEC4554EAA914D55E233978",
            "71F3E2C184DD6E49E8446EEFB2A15F27",        },
    };
}
