namespace PlankRacers.Engine;

/// <summary>
/// Fixed-step accumulator: collects scaled frame time and tells how many whole physics steps are due.
/// Steps left over beyond <see cref="MaxStepsPerFrame"/> are dropped rather than carried, so a stall
/// costs a short slow-down instead of a burst of catch-up steps.
/// </summary>
public struct FixedStepper
{
    public const int MaxStepsPerFrame = 17; // a third of a second at 0.02 s

    private double accumulator;

    public readonly double Accumulated => accumulator;

    /// <summary>Adds <paramref name="scaledDelta"/> and returns the whole steps of <paramref name="step"/> now due.</summary>
    public int Advance(double scaledDelta, double step)
    {
        accumulator += scaledDelta;
        // A tiny epsilon keeps 50 frames of exactly 0.02 s from losing a step to rounding.
        int steps = (int)Math.Floor((accumulator + 1e-9) / step);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0;
            return steps;
        }
        accumulator -= steps * step;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    /// <summary>Fraction of a step accumulated, in [0, 1).</summary>
    public readonly float Alpha(double step) => (float)Math.Clamp(accumulator / step, 0, 0.999999);
}
