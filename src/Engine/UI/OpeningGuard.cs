namespace PlankRacers.Engine;

/// <summary>
/// Keeps presses off a panel that has just come up over what the player was doing: for
/// <see cref="Seconds"/> of real time after it is shown, a press on it (or anything under it) lands on
/// the panel and does nothing, so a tap meant for what was there a moment before presses none of its
/// buttons. A press that began before the panel was shown never clicks it either. Put it on the
/// panel's root.
/// </summary>
public sealed class OpeningGuard : Component
{
    /// <summary>Real seconds after the panel is shown during which it takes no press.</summary>
    public float Seconds = 0.3f;

    /// <summary>Real time at which the panel was last shown.</summary>
    [NotCopied] public double OpenedAt = double.NegativeInfinity;

    protected internal override void OnEnable() => OpenedAt = Time.RealNow;

    /// <summary>Whether a press that began at <paramref name="pressTime"/> (real time) may act on the panel.</summary>
    public bool Takes(double pressTime) => pressTime >= OpenedAt + Seconds - 1e-9;

    /// <summary>The guard of the nearest guarded panel at or above <paramref name="obj"/>, or null.</summary>
    public static OpeningGuard? Of(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Node.Parent?.Owner)
        {
            var g = o.Get<OpeningGuard>();
            if (g != null && g.IsActiveAndEnabled) return g;
        }
        return null;
    }
}
