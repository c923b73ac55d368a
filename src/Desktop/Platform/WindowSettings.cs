using PlankRacers.Engine;
using PlankRacers.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// The settings only the window can apply: fullscreen (also F11, which stores the choice), vsync, the
/// frame-rate cap and the render scale. It applies the stored settings once the window is open and
/// again whenever the player changes them.
/// </summary>
internal sealed class WindowSettings
{
    private readonly Runtime runtime;
    /// <summary>The window's size when it is not fullscreen, pixels.</summary>
    private readonly (int Width, int Height) windowed;
    private readonly GameSettings settings;
    private readonly Action frameRateChanged;
    private SettingsData applied;

    /// <summary>Raised with the render scale (0.25 to 1) at start and when it changes: the host hands it to the renderer.</summary>
    public event Action<float>? RenderScaleChanged;

    public WindowSettings(Runtime runtime, (int Width, int Height) windowed, Action frameRateChanged)
    {
        this.runtime = runtime;
        this.windowed = windowed;
        this.frameRateChanged = frameRateChanged;
        settings = GameSettings.Of(runtime);
        applied = new SettingsData();
        settings.Changed += Apply;
    }

    /// <summary>Applies the stored settings; call once the window and renderer exist.</summary>
    public void ApplyAtStart()
    {
        var s = settings.Current;
        if (s.Fullscreen) SetFullscreen(true);
        SetVsync(s.Vsync);
        RenderScaleChanged?.Invoke(s.RenderScale);
        applied = s;
        frameRateChanged();
    }

    /// <summary>Once a frame: F11 turns fullscreen over (and stores it).</summary>
    public void Poll()
    {
        if (IsKeyPressed(KeyboardKey.F11)) settings.Update(s => s with { Fullscreen = !IsWindowFullscreen() });
    }

    /// <summary>The frame rate to aim for, given what the game or the display asks for.</summary>
    public int Cap(int fps)
    {
        int cap = settings.Current.FrameRateCap;
        return cap > 0 ? Math.Min(fps, cap) : fps;
    }

    private void Apply(SettingsData s)
    {
        if (s.Fullscreen != IsWindowFullscreen()) SetFullscreen(s.Fullscreen);
        if (s.Vsync != applied.Vsync) SetVsync(s.Vsync);
        if (s.RenderScale != applied.RenderScale) RenderScaleChanged?.Invoke(s.RenderScale);
        bool rate = s.FrameRateCap != applied.FrameRateCap;
        applied = s;
        if (rate) frameRateChanged();
    }

    private void SetFullscreen(bool on)
    {
        if (on == IsWindowFullscreen()) return;
        if (on)
        {
            // Fullscreen at the monitor's own size, so the picture is not stretched from the window's.
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            SetWindowSize(windowed.Width, windowed.Height);
        }
        runtime.Log.Info(on ? "Fullscreen on" : "Fullscreen off");
    }

    private void SetVsync(bool on)
    {
        if (on) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }
}
