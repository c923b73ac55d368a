/*
 * Translates Raylib's polled device state into the engine's Input. Poll hands over the pointer and
 * wheel first, unless ReadPointer is off, then the held keys and the typed text. The key table is
 * built once and shared; ReadPointer is the only state an instance has.
 */
using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>Feeds Raylib's mouse and keyboard into the runtime's <see cref="Input"/> once per frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // The three range loops need both enums to run in the same unbroken order: Key.C is two
        // past Key.A, so it pairs with KeyboardKey.A + 2.
        for (Key k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (Key k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (Key k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.Add((Key.Left, KeyboardKey.Left)); map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up)); map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.Space, KeyboardKey.Space)); map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape)); map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab)); map.Add((Key.Delete, KeyboardKey.Delete));
        map.Add((Key.Home, KeyboardKey.Home)); map.Add((Key.End, KeyboardKey.End));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift)); map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl)); map.Add((Key.RightControl, KeyboardKey.RightControl));
        return map.ToArray();
    }

    /// <summary>False while an autopilot owns the pointer: the mouse is then not read.</summary>
    public bool ReadPointer { get; set; } = true;

    /// <summary>Reads this frame's events. <paramref name="pixelScale"/> turns window coordinates into framebuffer pixels.</summary>
    public void Poll(Input input, int renderHeight, Vector2 pixelScale)
    {
        if (ReadPointer) PollPointer(input, renderHeight, pixelScale);
        PollKeys(input);
    }

    private static void PollPointer(Input input, int renderHeight, Vector2 pixelScale)
    {
        Vector2 mouse = GetMousePosition() * pixelScale;
        // Raylib measures y down from the top, while the pointer handed on is measured up from the
        // bottom: at renderHeight 720, a scaled y of 100 becomes 620. Hence renderHeight must be
        // in framebuffer pixels too.
        var pointer = new Vector2(mouse.X, renderHeight - mouse.Y);
        InputEdges.ReadPointer(input, pointer);
        input.SetWheel(GetMouseWheelMove());
    }

    private static void PollKeys(Input input)
    {
        InputEdges.ReadKeys(input, Map);

        // GetCharPressed takes one code point off a queue and gives 0 once it is empty, so several
        // characters typed within one frame all arrive, in order.
        for (int cp = GetCharPressed(); cp > 0; cp = GetCharPressed())
        {
            // Drops control characters, lone surrogates and values beyond Unicode; the loop still
            // moves on to the next queued character.
            if (cp < 0x20 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            if (cp < 0x10000) input.AddTypedChar((char)cp);
            else
            {
                // Code points above 0xFFFF need two UTF-16 chars: U+1F600 leaves v = 0xF600,
                // giving 0xD83D and then 0xDE00.
                int v = cp - 0x10000;
                input.AddTypedChar((char)(0xD800 + (v >> 10)));
                input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }
}
