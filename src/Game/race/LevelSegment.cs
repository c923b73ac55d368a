using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The level widget of the menu: a bar filled by the progress through the current environment, the
/// icons of this and of the next environment, and the numbers of the environment's levels.
/// </summary>
public sealed class LevelSegment : Behaviour
{
    public static LevelSegment? Instance { get; private set; }

    public Image? Level_FillAmount;
    public Image? Level_Current;
    public Image? Level_Next;
    public Text[] Levels = Array.Empty<Text>();

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Fill in [0, 1), the two environment icons, and the labels numbered from
    /// <paramref name="StartlevelIndex"/> + 1 in array order.</summary>
    public void SetLevelSegment(float FillAmount, Sprite? CurrentLevel, Sprite? NextLevel, int StartlevelIndex)
    {
        if (Level_FillAmount != null) Level_FillAmount.FillAmount = FillAmount;
        if (Level_Current != null) Level_Current.Sprite = CurrentLevel;
        if (Level_Next != null) Level_Next.Sprite = NextLevel;
        for (int i = 0; i < Levels.Length; i++)
        {
            if (Levels[i] == null) continue;
            long n = (long)StartlevelIndex + i + 1;
            Levels[i].Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
