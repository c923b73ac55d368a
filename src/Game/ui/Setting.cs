using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The settings menu of a level's menu screen: a gear button that opens and closes a small panel
/// ("Setting_Open" / "Setting_Close" on <see cref="Anim"/>) with one switch, phone vibration on or off.
/// The switch's state is stored under <see cref="VibrationKey"/> and shared with every vibration
/// request of the game through <see cref="IsVibrating"/>, which is read again from the store each time
/// a settings menu is created (once per level scene).
/// </summary>
public class Setting : Behaviour
{
    /// <summary>Preference key: 1 = vibration on; any other value reads as off. Absent reads as on.</summary>
    public const string VibrationKey = "Vibrate";

    /// <summary>The switch's picture.</summary>
    public Image? VibrationIcon;

    /// <summary>Picture of the switch while vibration is off.</summary>
    public Sprite? VibrateOff;

    /// <summary>Picture of the switch while vibration is on.</summary>
    public Sprite? VibrateOn;

    /// <summary>Plays "Setting_Open" and "Setting_Close".</summary>
    public ClipPlayer? Anim;

    /// <summary>The menu is open.</summary>
    [NotCopied] public bool IsOpen;

    /// <summary>Vibration is on; shared by the vibration requests of the whole game.</summary>
    public static bool IsVibrating = true;

    protected override void OnCreate()
    {
        IsOpen = false;
        IsVibrating = Runtime.Prefs.GetInt(VibrationKey, 1) == 1;
        if (Anim == null) Log.Error(">>> ERROR : the settings menu has no clip player; it opens and closes without moving");
        ShowIcon();
    }

    /// <summary>The gear button: closes the menu when it is open, opens it otherwise.</summary>
    public void OnGearClick()
    {
        Anim?.Play(IsOpen ? "Setting_Close" : "Setting_Open");
        IsOpen = !IsOpen;
    }

    /// <summary>The vibration switch: turns vibration over, stores 1 (on) or 0 (off) and shows it.</summary>
    public void OnVibrateClick()
    {
        IsVibrating = !IsVibrating;
        Runtime.Prefs.SetInt(VibrationKey, IsVibrating ? 1 : 0);
        ShowIcon();
    }

    /// <summary>Turns vibration on or off from elsewhere (the desktop settings screen): stores it as the
    /// switch does and shows it on every settings menu of the scene.</summary>
    public static void SetVibrating(Runtime runtime, bool on)
    {
        IsVibrating = on;
        runtime.Prefs.SetInt(VibrationKey, on ? 1 : 0);
        foreach (var menu in runtime.FindAll<Setting>()) menu.ShowIcon();
    }

    private void ShowIcon()
    {
        if (VibrationIcon != null) VibrationIcon.Sprite = IsVibrating ? VibrateOn : VibrateOff;
    }
}
