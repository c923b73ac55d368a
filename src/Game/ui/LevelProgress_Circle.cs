using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The level-progress ring: the current and the next level number around a ring that fills toward
/// <see cref="perc_virtual"/>, a tenth of the remaining way each frame. One ring lives for the whole
/// run across level loads; a later copy removes itself.
/// </summary>
public class LevelProgress_Circle : Behaviour
{
    private static LevelProgress_Circle? live;

    /// <summary>The one live ring of the current runtime, or null.</summary>
    public static LevelProgress_Circle? instance => IsLive(live) ? live : null;

    /// <summary>Show <see cref="testLevel"/> instead of the level given.</summary>
    public bool isTestNum;
    public int testLevel;

    /// <summary>The ring (fill 0 to 1).</summary>
    public Image? fillImage;

    /// <summary>Current level number.</summary>
    public Text? num1_text;

    /// <summary>Next level number.</summary>
    public Text? num2_text;

    /// <summary>Not applied.</summary>
    public Color defaultColor;

    /// <summary>Not read: the ring always covers <see cref="FillRate"/> of the remaining way per frame.</summary>
    public float moveSpeed = 0.1f;

    /// <summary>Target fill, 0 to 1.</summary>
    [NotCopied] public float perc_virtual;

    /// <summary>Fraction of the remaining way the ring covers each frame.</summary>
    public const float FillRate = 0.1f;

    private static bool IsLive(LevelProgress_Circle? r) =>
        r != null && r.IsAttached && !r.Owner.IsDestroyed && r.Runtime == Runtime.CurrentOrNull;

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            Owner.Destroy();
            return;
        }
        live = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }

    /// <summary>Shows <paramref name="levelNum"/> and the next level with an empty ring.</summary>
    public void RefreshAll(int levelNum) => RefreshAll(levelNum, defaultColor);

    /// <summary>As <see cref="RefreshAll(int)"/>; <paramref name="fillColor"/> is not applied.</summary>
    public void RefreshAll(int levelNum, Color fillColor)
    {
        int n = isTestNum ? testLevel : levelNum;
        num1_text?.SetNumber(n);
        num2_text?.SetNumber(n + 1);
        if (fillImage != null) fillImage.FillAmount = 0f;
        perc_virtual = 0f;
    }

    /// <summary>Sets the target fill; the ring moves there over the next frames.</summary>
    public void Fill_Change(float perc) => perc_virtual = perc;

    protected override void OnFrame()
    {
        if (fillImage == null) return;
        float a = fillImage.FillAmount;
        fillImage.FillAmount = a + (perc_virtual - a) * FillRate;
    }
}
