using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Ads;

/// <summary>
/// How the in-game rewarded video looks and how long it runs. Content gives the game's own colours
/// and pictures; these defaults stand in for tests and bare runtimes. Sizes are canvas units of
/// <see cref="ReferenceResolution"/>; times are real seconds.
/// </summary>
public sealed class AdOverlayLook
{
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Canvas sort order: above every screen of the game.</summary>
    public int SortOrder = 30000;

    /// <summary>Length of the video; watching this long earns the reward.</summary>
    public float VideoSeconds = 5f;

    /// <summary>How long the end card stays before the video closes by itself.</summary>
    public float EndCardSeconds = 1.5f;

    /// <summary>A soft white disc for round shapes (sun, heads, coins, the countdown ring); null draws rounded rects.</summary>
    public Sprite? Disc;

    /// <summary>The sky behind the card (a gradient picture); null uses <see cref="Sky"/>.</summary>
    public Sprite? SkySprite;

    public Sprite? CoinSprite;

    public Color Backdrop = Color.Black;
    public Color Sky = Color.FromHex("#7EC8F2");
    public Color Sun = Color.FromHex("#FFE066");
    public Color Cloud = new(1f, 1f, 1f, 0.85f);
    public Color Water = Color.FromHex("#2E86DE");
    public Color Wave = new(1f, 1f, 1f, 0.3f);
    public Color Plank = Color.FromHex("#C8894B");
    public Color Racer = Color.FromHex("#FF8C42");
    public Color Rival = Color.FromHex("#3D8BFF");
    public Color Skin = Color.FromHex("#FFD7B5");
    public Color Coin = Color.FromHex("#FFD23F");
    public Color Title = Color.FromHex("#FFD23F");
    public Color Shadow = Color.FromHex("#1D2B53");
    public Color Text = Color.White;
    public Color Accent = Color.FromHex("#2ECC71");
    public Color ControlBackground = new(0f, 0f, 0f, 0.55f);
    /// <summary>The opaque disc inside the countdown ring.</summary>
    public Color ControlDisc = Color.FromHex("#1D2B53");
    public Color ProgressTrack = new(1f, 1f, 1f, 0.25f);
    public Color ProgressFill = Color.FromHex("#FFD23F");

    public string TitleText = "PLANK RACERS";
    public string TaglineText = "Carry planks. Build bridges. Win!";
    public string CallToActionText = "PLAY FREE";
    public string EndCardText = "REWARD EARNED!";
    public string EndCardHint = "Back to the game...";
    public string AdLabel = "AD";
    public string TestAdLabel = "TEST AD";
    public string CloseLabel = "X";
}
