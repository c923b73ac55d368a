using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// Feeds the first connected gamepad into the runtime's <see cref="Input"/> once per frame: its name,
/// buttons by position and axes (sticks with y up, triggers from 0 to 1). Raylib reads pads through
/// GLFW's mapping of each model to one standard layout; <see cref="LoadMappings"/> adds the game's own
/// mapping lines for common pads, which GLFW's built-in list may lack or read wrongly.
/// </summary>
internal sealed class RaylibGamepad
{
    public const string MappingsResource = "PlankRacers.Desktop.Platform.gamepads.txt";
    private const int MaxPads = 4;

    private static readonly (PadButton Ours, GamepadButton Raylib)[] Buttons =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Guide, GamepadButton.Middle), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    private readonly Log log;
    private int pad = -1;
    private string? name;

    public RaylibGamepad(Log log) { this.log = log; }

    /// <summary>Loads the game's mapping lines; call once after the window opens.</summary>
    public static void LoadMappings(Log log)
    {
        try
        {
            using var stream = typeof(RaylibGamepad).Assembly.GetManifestResourceStream(MappingsResource);
            if (stream == null) { log.Error(">>> ERROR : the gamepad mappings are missing from the program"); return; }
            string text = new StreamReader(stream).ReadToEnd();
            int lines = GamepadMappings.Parse(text).Count;
            int ok = SetGamepadMappings(text);
            if (ok > 0) log.Info($"Gamepads: {lines} mappings of common pads loaded");
            else log.Error(">>> ERROR : the gamepad mappings were not taken (no window yet?); pads read with the built-in mappings only");
        }
        catch (Exception e) when (e is IOException or EntryPointNotFoundException or FormatException)
        {
            log.Error($">>> ERROR : the gamepad mappings could not be loaded: {e.Message}");
        }
    }

    public void Poll(Input input)
    {
        int now = FirstPad();
        if (now != pad)
        {
            pad = now;
            name = pad < 0 ? null : GetGamepadName_(pad) is { Length: > 0 } n ? n : "Gamepad";
            if (name != null) log.Info($"Gamepad connected: {name} ({PlankRacers.Game.PadGlyphs.StyleOf(name)} buttons)");
            else log.Info("Gamepad disconnected");
            input.SetGamepad(name);
        }
        if (pad < 0) return;
        foreach (var (ours, rl) in Buttons) input.SetPadButton(ours, IsGamepadButtonDown(pad, rl));
        input.SetPadAxis(PadAxis.LeftX, GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        input.SetPadAxis(PadAxis.LeftY, -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetPadAxis(PadAxis.RightX, GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        input.SetPadAxis(PadAxis.RightY, -GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // Raylib gives triggers from -1 (released) to 1 (pressed).
        input.SetPadAxis(PadAxis.LeftTrigger, (GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetPadAxis(PadAxis.RightTrigger, (GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    private static int FirstPad()
    {
        for (int i = 0; i < MaxPads; i++) if (IsGamepadAvailable(i)) return i;
        return -1;
    }
}
