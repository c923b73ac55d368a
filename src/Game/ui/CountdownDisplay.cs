using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The countdown display: each time it is shown it counts "3", "2", "1" a second apart on game time,
/// shows "GO!" when the match starts and hides itself shortly after. Each number pops in (the
/// display's own rect scales).
/// </summary>
public sealed class CountdownDisplay : Behaviour
{
    public Text? Label;

    /// <summary>A darker copy behind the label that keeps it readable over a bright sky.</summary>
    public Text? Shadow;

    /// <summary>Seconds from the first number to "GO!".</summary>
    public float Seconds = 3f;

    /// <summary>How long "GO!" stays, in seconds.</summary>
    public float GoTime = 0.6f;

    /// <summary>Scale a number starts at before it settles to 1.</summary>
    public float PopScale = 1.6f;

    [NotCopied] private float elapsed;
    [NotCopied] private int shown = -1;

    private static readonly string[] Numbers = { "GO!", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    protected override void OnEnable()
    {
        elapsed = 0f;
        shown = -1;
        Refresh();
    }

    protected override void OnFrame()
    {
        elapsed += Time.DeltaTime;
        if (elapsed >= Seconds + GoTime)
        {
            Owner.SetActive(false);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(Seconds - elapsed - 1e-4f);
        left = Math.Clamp(left, 0, Numbers.Length - 1);
        if (left != shown)
        {
            if (Label != null) Label.Value = Numbers[left];
            if (Shadow != null) Shadow.Value = Numbers[left];
        }
        shown = left;
        float since = elapsed - (Seconds - left);
        float t = MathX.Clamp01(since / 0.25f);
        float s = MathX.Lerp(PopScale, 1f, 1f - (1f - t) * (1f - t));
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}
