using PlankRacers.Engine;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// Vibration on the desktop: the rumble of the first connected gamepad, both motors at the request's
/// strength for its length. Without a gamepad the request is only recorded by the runtime's vibrator.
/// </summary>
internal sealed class GamepadVibrator : IVibrationDevice
{
    private readonly Log log;
    private bool reportedMissing, reportedFailure;

    public GamepadVibrator(Log log) { this.log = log; }

    public void Vibrate(int milliseconds, float strength)
    {
        int pad = FirstPad();
        if (pad < 0)
        {
            if (!reportedMissing) log.Info("Vibration: no gamepad connected; requests are recorded only");
            reportedMissing = true;
            return;
        }
        try
        {
            SetGamepadVibration(pad, strength, strength, milliseconds / 1000f);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            if (!reportedFailure) log.Error($">>> ERROR : gamepad vibration is not available: {e.Message}");
            reportedFailure = true;
        }
    }

    private static int FirstPad()
    {
        for (int i = 0; i < 4; i++) if (IsGamepadAvailable(i)) return i;
        return -1;
    }
}
