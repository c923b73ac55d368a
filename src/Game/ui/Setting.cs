using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The settings menu's switches. For now only the vibration switch's state: <see cref="IsVibrating"/>,
/// read from the store when a settings object is made and consulted by every vibration request.
/// </summary>
public class Setting : Behaviour
{
    /// <summary>Preference key: 1 = vibration on; any other value reads as off.</summary>
    public const string VibrationKey = "Vibrate";

    /// <summary>Vibration is on; shared by the vibration requests of the whole game.</summary>
    public static bool IsVibrating = true;

    protected override void OnCreate() => IsVibrating = Runtime.Prefs.GetInt(VibrationKey, 1) == 1;
}
