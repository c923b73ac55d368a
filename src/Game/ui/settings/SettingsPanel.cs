using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>One setting's controls on the settings screen: the label that shows its value and, for a
/// switch, the switch's picture.</summary>
public sealed class SettingRow
{
    public SettingKind Kind;
    public Text? Value;
    public Image? Switch;
}

/// <summary>One key slot on the settings screen: the button's label shows the bound key.</summary>
public sealed class KeySlot
{
    public GameAction Action;
    public int Slot;
    public Text? Label;
}

/// <summary>
/// The settings screen, opened from the menu's gear and from the pause menu: sound, picture, frame
/// rate, interface and text size, colours, pausing, vibration and the key bindings. Every change is
/// applied and saved at once. A key slot that is clicked waits for the next key (Escape gives up).
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string PressAKey = "PRESS A KEY";

    public SettingRow[] Rows = Array.Empty<SettingRow>();
    public KeySlot[] KeySlots = Array.Empty<KeySlot>();

    /// <summary>Pictures of a switch that is on and off.</summary>
    public Sprite? SwitchOn, SwitchOff;

    /// <summary>Shows which gamepad is connected.</summary>
    public Text? PadName;

    [NotCopied] private KeySlot? waiting;
    [NotCopied] private long captureEndedFrame = -1;
    [NotCopied] private string? shownPad = "";

    /// <summary>Raised when the screen closes.</summary>
    public event Action? Closed;

    public bool IsOpen => IsAttached && Owner.ActiveSelf;

    /// <summary>True while a key slot waits for its key, and in the frame it got one (so the same Escape
    /// does not also close the screen).</summary>
    public bool IsCapturingKey => waiting != null || captureEndedFrame == Time.FrameCount;

    public GameAction? WaitingAction => waiting?.Action;

    public void Open()
    {
        if (IsOpen) return;
        Owner.SetActive(true);
        waiting = null;
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        waiting = null;
        Owner.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>One step of a setting (-1 or 1); a switch turns over.</summary>
    public void Step(SettingKind kind, int direction)
    {
        if (kind == SettingKind.Vibration) Setting.SetVibrating(Runtime, !Setting.IsVibrating);
        else GameSettings.Of(Runtime).Update(s => SettingChoices.Step(s, kind, direction));
        Refresh();
    }

    /// <summary>The slot waits for the next key pressed.</summary>
    public void BeginRebind(GameAction action, int slot)
    {
        foreach (var k in KeySlots)
            if (k.Action == action && k.Slot == slot) waiting = k;
        Refresh();
    }

    /// <summary>Every action back on its first keys.</summary>
    public void ResetKeys()
    {
        waiting = null;
        GameSettings.Of(Runtime).Update(s => s with { Keys = KeyBindings.Default });
        Refresh();
    }

    protected override void OnFrame()
    {
        var pad = Runtime.Input.GamepadName;
        if (!ReferenceEquals(pad, shownPad) && PadName != null)
        {
            shownPad = pad;
            PadName.Value = pad == null ? "NO GAMEPAD CONNECTED" : pad.ToUpperInvariant();
        }
        if (waiting == null) return;
        var input = Runtime.Input;
        var key = input.FirstPressedKey();
        if (key == Key.None)
        {
            // A click anywhere gives up the wait (a click on another slot starts that one's).
            if (input.PointerPressed) { waiting = null; captureEndedFrame = Time.FrameCount; Refresh(); }
            return;
        }
        var slot = waiting;
        waiting = null;
        captureEndedFrame = Time.FrameCount;
        if (key != Key.Escape && !KeyBindings.IsReserved(key))
            GameSettings.Of(Runtime).Update(s => s with { Keys = s.Keys.With(slot.Action, slot.Slot, key) });
        Refresh();
    }

    /// <summary>Shows every value as it is now.</summary>
    public void Refresh()
    {
        if (!IsAttached) return;
        var s = GameSettings.Of(Runtime).Current;
        foreach (var row in Rows)
        {
            if (row.Value != null) row.Value.Value = SettingChoices.Describe(s, row.Kind, Setting.IsVibrating);
            if (row.Switch != null) row.Switch.Sprite = SettingChoices.IsOn(s, row.Kind, Setting.IsVibrating) ? SwitchOn : SwitchOff;
        }
        foreach (var k in KeySlots)
            if (k.Label != null) k.Label.Value = k == waiting ? PressAKey : KeyBindings.Label(s.Keys.Get(k.Action, k.Slot));
    }
}
