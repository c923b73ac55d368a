namespace PlankRacers.Engine;

/// <summary>
/// Frame and physics time. Game time runs at <see cref="TimeScale"/>; real time does not.
/// Physics steps are a fixed 0.02 s of game time: 50 steps a second keeps racer contacts stable
/// while staying cheap, and a lower time scale simply makes the steps come less often.
/// </summary>
public sealed class Time
{
    /// <summary>Game seconds per physics step.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest real frame the runtime accepts; a longer stall is treated as this long so the
    /// game does not jump or run dozens of physics steps to catch up.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame; equals <see cref="PhysicsStep"/> inside physics steps.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame that the game ran: <see cref="UnscaledDeltaTime"/>, or 0
    /// while <see cref="Paused"/>. A countdown that belongs to the game but runs on real time (not slowed
    /// with the game) counts this, so it stops with the game.</summary>
    public float UnscaledGameDeltaTime { get; internal set; }

    /// <summary>The game is paused (a pause menu is up): from the next frame on, game time stands still
    /// (no physics steps, timed calls or routines on game time, <see cref="DeltaTime"/> 0) and
    /// <see cref="UnscaledGameDeltaTime"/> is 0. Real time, and what runs on it (the UI, animations on
    /// real time), goes on. <see cref="TimeScale"/> is kept as it was.</summary>
    public bool Paused { get; set; }

    /// <summary>Game seconds since the runtime started.</summary>
    public double Now { get; internal set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealNow { get; internal set; }

    /// <summary>Game seconds of physics simulated so far.</summary>
    public double PhysicsTime { get; internal set; }

    /// <summary>Frames completed so far; the first frame is 1 while it runs.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps completed so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while physics-step hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far game time is between the last physics step and the next one, in [0, 1): used to
    /// draw physics-moved objects smoothly.</summary>
    public float PhysicsAlpha { get; internal set; }

    /// <summary>Game speed: 1 normal, 0.1 a tenth; 0 freezes game time. Negative values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }
}
