using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Plays through the pointer as a person would, for unattended runs and checks of the whole game:
/// it waits a moment on the menu, then taps the start control. It runs before the UI reads the
/// pointer each frame, so its presses reach the widgets exactly as mouse presses do.
/// </summary>
public sealed class Autopilot : IFrameSystem
{
    /// <summary>How long a person looks at the menu before tapping, in seconds of real time.</summary>
    public const float MenuPause = 0.6f;

    private readonly Runtime runtime;
    private double menuSeenAt = -1;
    private bool pressing;

    private Autopilot(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Starts the autopilot for this runtime (once; later calls return the same one).</summary>
    public static Autopilot Attach(Runtime runtime)
    {
        var existing = runtime.GetSystem<Autopilot>();
        if (existing != null) return existing;
        var pilot = new Autopilot(runtime);
        runtime.AddInputSystem(pilot);
        runtime.Log.Info("Autopilot on");
        return pilot;
    }

    /// <summary>Start controls tapped so far.</summary>
    public int Taps { get; private set; }

    void IFrameSystem.Update(float deltaTime)
    {
        var input = runtime.Input;
        if (pressing)
        {
            // Release where we pressed: that completes the click.
            input.SetPointer(input.PointerPosition, false);
            pressing = false;
            return;
        }

        var start = StartControl();
        if (start == null) { menuSeenAt = -1; return; }
        if (menuSeenAt < 0) menuSeenAt = runtime.Time.RealNow;
        if (runtime.Time.RealNow - menuSeenAt < MenuPause) return;

        input.SetPointer(start.Value, true);
        pressing = true;
        menuSeenAt = -1;
        Taps++;
    }

    /// <summary>The pixel to tap on the menu's start control, or null when no menu is up.</summary>
    private Vector2? StartControl()
    {
        var ui = UIManager.Instance;
        var play = ui?.PlayBtn;
        if (ui == null || play == null || !play.ActiveInHierarchy) return null;
        // Tap the visible pill when there is one; the control itself may cover the whole screen.
        var target = play.Node.FindDeep("StartPill")?.Owner ?? play;
        var rect = target.Get<Engine.UiRect>();
        return rect?.ScreenRect.Center;
    }
}
