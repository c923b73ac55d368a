using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>Keys the game and its desktop extras read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down, Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Gamepad buttons by position, whatever the pad prints on them: South is the bottom face
/// button (A on an Xbox pad, the cross on a PlayStation pad), East the right one, and so on.</summary>
public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, Guide, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Gamepad axes. Sticks run from -1 to 1 with x to the right and y up; triggers from 0 to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The primary pointer, the keyboard and the first gamepad as of this frame. Positions are pixels with the origin at the
/// bottom left of the window and y up. Hosts feed it once per frame before stepping; tests feed it too.
/// </summary>
public sealed class Input
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly bool[] repeated = new bool[KeyCount];
    private readonly byte[] presses = new byte[KeyCount];
    private readonly System.Text.StringBuilder typed = new();
    private const int PadButtonCount = (int)PadButton.DpadRight + 1;
    private readonly bool[] padHeld = new bool[PadButtonCount];
    private readonly bool[] padPressed = new bool[PadButtonCount];
    private readonly float[] padAxes = new float[(int)PadAxis.RightTrigger + 1];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame (for input fields).</summary>
    public string TypedText => typed.ToString();
    public bool HasTypedText => typed.Length > 0;

    /// <summary>The first connected gamepad's name as the system gives it, or null when none is connected.</summary>
    public string? GamepadName { get; private set; }
    public bool GamepadConnected => GamepadName != null;

    public bool IsHeld(PadButton b) => padHeld[(int)b];
    public bool WasPressed(PadButton b) => padPressed[(int)b];
    public float Axis(PadAxis a) => padAxes[(int)a];

    /// <summary>Sets which gamepad is connected (null: none; its buttons and axes then read as released).</summary>
    public void SetGamepad(string? name)
    {
        GamepadName = name;
        if (name != null) return;
        for (int i = 0; i < PadButtonCount; i++) SetPadButton((PadButton)i, false);
        Array.Clear(padAxes);
    }

    public void SetPadButton(PadButton b, bool isHeld)
    {
        int i = (int)b;
        padPressed[i] = isHeld && !padHeld[i];
        padHeld[i] = isHeld;
    }

    /// <summary>Sets an axis; values outside its range are clamped, not a number reads as 0.</summary>
    public void SetPadAxis(PadAxis a, float value)
    {
        float min = a is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
        padAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
    }

    /// <summary>The first key pressed this frame, in the order of <see cref="Key"/>, or <see cref="Key.None"/>.</summary>
    public Key FirstPressedKey()
    {
        for (int i = 1; i < KeyCount; i++) if (pressed[i]) return (Key)i;
        return Key.None;
    }

    public bool IsHeld(Key k) => held[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];
    public bool WasReleased(Key k) => released[(int)k];

    /// <summary>The key is held down long enough that the system repeats it this frame (as it repeats
    /// a held letter); not on the frame it went down.</summary>
    public bool WasRepeated(Key k) => repeated[(int)k];

    /// <summary>How many times an editing key acts this frame: each press (a host that queues them may
    /// report several in one frame) and the system's repeat of a held key.</summary>
    public int KeyStrokes(Key k) => presses[(int)k] + (repeated[(int)k] ? 1 : 0);

    /// <summary>Sets the pointer state for this frame; pressed and released follow from the change of held.</summary>
    public void SetPointer(Vector2 position, bool isHeld)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        PointerPressed = isHeld && !PointerHeld;
        PointerReleased = !isHeld && PointerHeld;
        PointerHeld = isHeld;
    }

    /// <summary>Sets the pointer with the host's own edge flags, so a press and release that both fall
    /// inside one frame still count as a click.</summary>
    public void SetPointer(Vector2 position, bool isHeld, bool pressedThisFrame, bool releasedThisFrame)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        PointerPressed = pressedThisFrame;
        PointerReleased = releasedThisFrame;
        PointerHeld = isHeld;
    }

    public void SetKey(Key k, bool isHeld)
    {
        int i = (int)k;
        pressed[i] = isHeld && !held[i];
        released[i] = !isHeld && held[i];
        presses[i] = (byte)(pressed[i] ? 1 : 0);
        held[i] = isHeld;
    }

    /// <summary>Sets a key with the host's own account of this frame: how many times it went down, whether
    /// it came up, and whether the system repeated it. A key pressed and let go inside one frame is then
    /// pressed and released though it is not held.</summary>
    public void SetKey(Key k, bool isHeld, int pressesThisFrame, bool releasedThisFrame, bool repeatedThisFrame)
    {
        int i = (int)k;
        int n = Math.Clamp(pressesThisFrame, 0, byte.MaxValue);
        pressed[i] = n > 0;
        presses[i] = (byte)n;
        released[i] = releasedThisFrame;
        repeated[i] = repeatedThisFrame && isHeld && n == 0;
        held[i] = isHeld;
    }

    public void SetWheel(float wheel) => Wheel = wheel;

    public void AddTypedChar(char c) => typed.Append(c);

    /// <summary>Called by the runtime after each frame: one-frame edges end.</summary>
    internal void EndFrame()
    {
        PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        typed.Clear();
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(repeated);
        Array.Clear(presses);
        Array.Clear(padPressed);
    }
}

/// <summary>The window's drawable size in pixels.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Pixels per logical unit of the display (2 on a high-DPI screen).</summary>
    public float DpiScale { get; private set; } = 1f;

    public event Action? Resized;

    public void SetSize(int width, int height, float dpiScale = 1f)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == Width && height == Height && dpiScale == DpiScale) return;
        Width = width; Height = height; DpiScale = dpiScale;
        Resized?.Invoke();
    }
}
