namespace PlankRacers.Engine;

/// <summary>A device that can vibrate: a phone's motor, a gamepad's rumble.</summary>
public interface IVibrationDevice
{
    /// <summary>Vibrates once for <paramref name="milliseconds"/> at <paramref name="strength"/> (0 to 1).</summary>
    void Vibrate(int milliseconds, float strength);
}

/// <summary>One vibration that was asked for and accepted.</summary>
public readonly record struct VibrationRequest(int Milliseconds, float Strength, double At);

/// <summary>
/// The runtime's vibration requests: one-shot requests, and spaced ones that are dropped while the
/// cool-down of the last accepted spaced request runs (game time, counted down each frame in the
/// animation phase). Accepted requests go to <see cref="Device"/> when there is one, and are always
/// recorded (the last <see cref="RecordLimit"/> of them) so headless runs and tests can see them.
/// </summary>
public sealed class Vibrator : IFrameSystem
{
    /// <summary>Strength of a one-shot request that gives none.</summary>
    public const float DefaultStrength = 0.6f;
    /// <summary>Cool-down started by an accepted spaced request, seconds of game time.</summary>
    public const float SpacedCoolDown = 0.1f;
    /// <summary>How many accepted requests are kept in <see cref="Recorded"/>.</summary>
    public const int RecordLimit = 256;

    private readonly Runtime runtime;
    private readonly List<VibrationRequest> recorded = new(RecordLimit);

    private Vibrator(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runtime's vibrator, made and registered on first use.</summary>
    public static Vibrator Of(Runtime runtime)
    {
        var v = runtime.GetSystem<Vibrator>();
        if (v != null) return v;
        v = new Vibrator(runtime);
        runtime.AddAnimationSystem(v);
        return v;
    }

    /// <summary>Where accepted requests go; null records them only.</summary>
    public IVibrationDevice? Device { get; set; }

    /// <summary>Seconds of cool-down left for spaced requests.</summary>
    public float CoolDown { get; private set; }

    /// <summary>Accepted requests since start-up.</summary>
    public int Count { get; private set; }

    /// <summary>The last accepted requests, oldest first.</summary>
    public IReadOnlyList<VibrationRequest> Recorded => recorded;

    /// <summary>Vibrates once for <paramref name="milliseconds"/> at the default strength.</summary>
    public void OneShot(int milliseconds) => Accept(milliseconds, DefaultStrength);

    /// <summary>Vibrates once unless the spaced cool-down runs; an accepted request starts it again.
    /// Returns whether it was accepted.</summary>
    public bool SpacedOneShot(int milliseconds, float strength)
    {
        if (CoolDown > 0f) return false;
        CoolDown = SpacedCoolDown;
        Accept(milliseconds, strength);
        return true;
    }

    private void Accept(int milliseconds, float strength)
    {
        milliseconds = Math.Max(0, milliseconds);
        strength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : DefaultStrength;
        Count++;
        if (recorded.Count == RecordLimit) recorded.RemoveAt(0);
        recorded.Add(new VibrationRequest(milliseconds, strength, runtime.Time.Now));
        try { Device?.Vibrate(milliseconds, strength); }
        catch (Exception e) { runtime.Log.Error($">>> ERROR : vibration failed: {e.Message}"); }
    }

    void IFrameSystem.Update(float deltaTime) => CoolDown = MathF.Max(0f, CoolDown - deltaTime);
}
