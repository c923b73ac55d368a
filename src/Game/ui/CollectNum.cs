using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The small "+n" counter that rides above the player's stack while it picks planks up: each pick-up
/// adds to the burst and pops; after <see cref="TimeLimit"/> seconds without one the count fades.
/// </summary>
public class CollectNum : PooledComponent
{
    /// <summary>Plays "CollectNum_Pop" and "CollectNum_Fade".</summary>
    public ClipPlayer? Anim;
    /// <summary>Shows "+" and the count.</summary>
    public Text? Text;
    /// <summary>How long the count stays after the last pick-up, seconds.</summary>
    public float TimeLimit;
    /// <summary>Seconds left before the count fades.</summary>
    [NotCopied] public float time;
    /// <summary>Planks counted in the current burst.</summary>
    [NotCopied] public int CurrentCount;

    /// <summary>Clears the count and rewinds the animation.</summary>
    public void ResetNum()
    {
        time = 0f;
        CurrentCount = 0;
        if (Anim != null)
        {
            Anim.Stop();
            Anim.Rewind();
            Anim.Sample();
        }
    }

    /// <summary>Adds <paramref name="Num"/> to the burst and shows it.</summary>
    public void AddCount(int Num)
    {
        Anim?.Play("CollectNum_Pop");
        time = TimeLimit;
        CurrentCount += Num;
        if (Text != null) Text.Value = PlusText(CurrentCount);
    }

    // "+1", "+2"...: the counter changes at every pick-up, and a burst rarely passes a few hundred, so the
    // texts are made once rather than at each pick-up.
    private static readonly string[] PlusTexts = MakePlusTexts(512);

    private static string[] MakePlusTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>"+" and <paramref name="count"/>.</summary>
    public static string PlusText(int count) =>
        count >= 0 && count < PlusTexts.Length ? PlusTexts[count] : "+" + count.ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        time -= Time.DeltaTime;
        if (time <= 0f && CurrentCount != 0)
        {
            Anim?.Play("CollectNum_Fade");
            CurrentCount = 0;
        }
    }

    // A plain component of the player's racer, not a pooled copy: switching it off hands nothing back.
    protected override void OnDisable() { }
}
