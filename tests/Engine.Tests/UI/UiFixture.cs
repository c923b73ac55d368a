/*
 * Gives the UI tests a runtime without a window, a canvas, and short helpers for placing widgets
 * and feeding input. Input helpers put pointer or key state into Runtime.Input and then step the
 * host, because widgets react during a frame. PointerRecorder is a component that a test adds to
 * an object to read back the order of the pointer events it got. The fixture owns the host, so
 * dispose it at the end of each test.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests.UI;

/// <summary>A headless runtime with one 1920×1080 screen canvas at scale 1 (canvas units = pixels).</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height, Log = new Log { ToConsole = false, Capture = true } });
        // The canvas keeps its 1920 × 1080 units whatever the screen size, so a smaller screen
        // gives a scale other than 1.
        Canvas = Ui.ScreenCanvas(Runtime, "Canvas", new Vector2(1920, 1080));
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Canvas Canvas { get; }
    public UiSystem System => UiSystem.For(Runtime);

    /// <summary>A plain image at a fixed rect of the canvas (bottom-left corner and size, canvas units).</summary>
    public Image Box(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var img = Ui.Image(parent ?? Canvas, name, Color.White);
        // Anchor and pivot are both the bottom-left corner, so x and y count from the parent's
        // corner, or the canvas's if no parent is given.
        img.Rect!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return img;
    }

    public Button ButtonAt(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var b = Box(name, x, y, w, h, parent).Owner.Add<Button>();
        return b;
    }

    public void Click(float x, float y) => Host.Click(new Vector2(x, y));

    public void MovePointer(float x, float y, bool held = false)
    {
        Runtime.Input.SetPointer(new Vector2(x, y), held);
        Host.Step();
    }

    /// <summary>
    /// Characters and key presses land in the same frame. The keys are let go after the step, so a
    /// widget sees them held for that one frame and the release in the next.
    /// </summary>
    public void Type(string text, params Key[] keys)
    {
        foreach (var c in text) Runtime.Input.AddTypedChar(c);
        foreach (var k in keys) Runtime.Input.SetKey(k, true);
        Host.Step();
        foreach (var k in keys) Runtime.Input.SetKey(k, false);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it receives into a journal as "name.event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerEnter, IPointerExit, IPointerDown, IPointerUp, IPointerClick
{
    public List<string> Journal = new();
    private void Note(string what) => Journal.Add($"{Name}.{what}");
    public void OnPointerEnter(PointerEvent e) => Note("enter");
    public void OnPointerExit(PointerEvent e) => Note("exit");
    public void OnPointerDown(PointerEvent e) => Note("down");
    public void OnPointerUp(PointerEvent e) => Note("up");
    public void OnPointerClick(PointerEvent e) => Note("click");
}
