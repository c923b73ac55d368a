using System.Numerics;
using PlankRacers.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PlankRacers.Desktop;

/// <summary>
/// This frame's presses and releases from the lowest layer the window library lets us reach, so that
/// none is lost when a key or the button goes down and up between two frames: keys from Raylib's queue
/// of key presses (every press is queued, however short) and its repeat flag for a held key; the
/// left button from the window's own button events (<see cref="GlfwMouseButtons"/>) besides Raylib's
/// once-a-frame states.
/// </summary>
internal static class InputEdges
{
    private static readonly int[] presses = new int[512];

    /// <summary>Feeds the pointer at <paramref name="position"/> (our pixels) with every edge of the frame.</summary>
    public static void ReadPointer(Input input, Vector2 position)
    {
        var (down, up) = GlfwMouseButtons.Take();
        input.SetPointer(position, IsMouseButtonDown(MouseButton.Left),
            IsMouseButtonPressed(MouseButton.Left) || down > 0, IsMouseButtonReleased(MouseButton.Left) || up > 0);
    }

    /// <summary>Feeds the keys of <paramref name="map"/>: held, how many times pressed, released, repeated.</summary>
    public static void ReadKeys(Input input, (Key Key, KeyboardKey Raylib)[] map)
    {
        Array.Clear(presses);
        for (int k = GetKeyPressed(); k > 0; k = GetKeyPressed())
            if (k < presses.Length) presses[k]++;
        foreach (var (key, rk) in map)
        {
            bool held = IsKeyDown(rk);
            int n = Math.Max(presses[(int)rk], IsKeyPressed(rk) ? 1 : 0);
            // Pressed and let go inside one frame: the key is up again, so it was released too.
            bool released = IsKeyReleased(rk) || (n > 0 && !held);
            input.SetKey(key, held, n, released, IsKeyPressedRepeat(rk));
        }
    }
}
