using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>One widget to draw, with the product of the group opacities above it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha);

/// <summary>
/// The UI of one runtime: the live canvases, layouts and selectables, pointer hit-testing and event
/// delivery, and input-field focus. It registers itself as an input system the first time a canvas
/// or widget needs it, so it runs after starts and before frame hooks: a click is handled in the
/// frame it happens. Each frame it lays out what changed, feeds the focused field and tints
/// selectables. When the pointer moves, presses or lets go (or a canvas comes or goes, or what it is
/// over is hidden) it hit-tests the pointer against canvases top-most first (screen canvases over world
/// ones, higher sort order first, later siblings before earlier ones, children before parents) and
/// delivers enter / exit / down / up / click; a pointer at rest stays over what it was over, so a widget
/// that appears under it is entered when it next moves or presses.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new(16);
    private readonly List<VerticalLayout> layouts = new(16);
    private readonly List<Selectable> selectables = new(64);
    private readonly List<SceneObject> hovered = new(16);
    private readonly List<SceneObject> nextHovered = new(16);
    private readonly PointerEvent pointer = new();
    private int registrations;
    private bool canvasesChanged = true;
    private SceneObject? pressReceiver;
    private SceneObject? clickCandidate;
    private double pressTime;

    /// <summary>How far a press may travel, as a share of the window's shorter side, and still click
    /// where it is let go: beyond it, it is a drag (steering), and drags press no button.</summary>
    public const float DragShare = 0.03f;

    private UiSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The UI system of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static UiSystem For(Runtime runtime)
    {
        var s = runtime.GetSystem<UiSystem>();
        if (s != null) return s;
        s = new UiSystem(runtime);
        runtime.AddInputSystem(s);
        return s;
    }

    /// <summary>Text width measure for layout; the desktop painter installs the real font's.</summary>
    public TextWidthMeasure MeasureText { get; set; } = TextMetrics.Approximate;

    /// <summary>Smallest and largest player scale of the UI and of text.</summary>
    public const float MinScale = 0.5f, MaxScale = 2f;

    private float scale = 1f, textScale = 1f;

    /// <summary>The player's UI scale: multiplies the scale of every screen canvas (1 = as designed).</summary>
    public float Scale { get => scale; set => scale = ClampScale(value); }

    /// <summary>The player's text scale: multiplies the font size (and smallest auto size) of every label.</summary>
    public float TextScale { get => textScale; set => textScale = ClampScale(value); }

    private static float ClampScale(float v) => float.IsFinite(v) ? Math.Clamp(v, MinScale, MaxScale) : 1f;

    /// <summary>True when the pointer is over a pointer target this frame (the world should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>True from a press that began over UI until the pointer is released and a frame has passed.</summary>
    public bool PressStartedOverUi { get; private set; }

    /// <summary>The object hit under the pointer this frame, or null.</summary>
    public SceneObject? HoverTarget { get; private set; }

    /// <summary>The input field taking typing, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Live canvases in drawing order (as of the last <see cref="Prepare"/>).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c) { if (!canvases.Contains(c)) { c.RegistrationOrder = registrations++; canvases.Add(c); canvasesChanged = true; } }
    internal void Unregister(Canvas c) { if (canvases.Remove(c)) canvasesChanged = true; }
    internal void Register(VerticalLayout l) { if (!layouts.Contains(l)) layouts.Add(l); }
    internal void Unregister(VerticalLayout l) => layouts.Remove(l);
    internal void Register(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void Unregister(Selectable s) => selectables.Remove(s);

    public void Update(float deltaTime)
    {
        LayOut();
        HandlePointer(runtime.Input);
        KeepSelection(runtime.Input);
        if (Focused != null)
        {
            try { Focused.ProcessTyping(runtime.Input); }
            catch (Exception e) { runtime.Log.Exception(e, "typing into an input field"); }
        }
        for (int i = 0; i < selectables.Count; i++) selectables[i].ApplyTint();
    }

    /// <summary>Brings canvases, world projections and layouts up to date and sorts the canvases. The
    /// painter calls it just before drawing; hit-testing places the canvases too.</summary>
    public void Prepare()
    {
        PlaceCanvases();
        LayOut();
    }

    private void PlaceCanvases()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateProjection();
        SortCanvases();
    }

    private void LayOut()
    {
        for (int i = 0; i < layouts.Count; i++)
        {
            var l = layouts[i];
            if (!l.IsActiveAndEnabled) continue;
            try { l.RebuildIfChanged(); }
            catch (Exception e) { runtime.Log.Exception(e, $"layout of {l}"); }
        }
    }

    /// <summary>Moves typing to <paramref name="field"/>, ending the edit of the previous one.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.SetFocused(false);
        field?.SetFocused(true);
    }

    internal void Unfocus(InputField field) { if (Focused == field) Focus(null); }

    // ---- hit-testing --------------------------------------------------------------------------

    /// <summary>The top-most pointer target at a window pixel (origin bottom left), or null.</summary>
    public SceneObject? HitTest(Vector2 pixel)
    {
        PlaceCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.Visible) continue;
            var hit = HitObject(c.Owner, pixel, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitObject(SceneObject obj, Vector2 pixel, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && (g.Alpha <= 0f || !g.BlocksPointer)) return null;
            if (!isRoot && comps[i] is Canvas) return null; // nested canvases are tested on their own
        }
        var node = obj.Node;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitObject(node.GetChild(i).Owner, pixel, isRoot: false);
            if (hit != null) return hit;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget w && w.Enabled && w.RaycastTarget)
            {
                var r = w.Rect;
                if (r != null && r.Enabled && r.ScreenRect.Contains(pixel)) return obj;
            }
        }
        return null;
    }

    // ---- drawing order ------------------------------------------------------------------------

    /// <summary>Fills <paramref name="into"/> (cleared first) with every graphic to draw, in order,
    /// skipping hidden canvases and subtrees whose opacity is 0.</summary>
    public void BuildDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.Visible) continue;
            Collect(c.Owner, c, 1f, into, isRoot: true);
        }
    }

    private static void Collect(SceneObject obj, Canvas canvas, float alpha, List<UiDrawItem> into, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
            else if (!isRoot && comps[i] is Canvas) return;
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled) into.Add(new UiDrawItem(gr, canvas, alpha));
        var node = obj.Node;
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i).Owner, canvas, alpha, into, isRoot: false);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and nearly sorted from frame to frame.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], c)) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.Mode != b.Mode) return a.Mode == CanvasMode.Screen;
        if (a.SortOrder != b.SortOrder) return a.SortOrder > b.SortOrder;
        if (a.Mode == CanvasMode.World && a.Depth != b.Depth) return a.Depth < b.Depth; // nearer draws later
        return a.RegistrationOrder > b.RegistrationOrder;
    }

    // ---- pointer events -----------------------------------------------------------------------

    private void HandlePointer(Input input)
    {
        if (!input.PointerHeld && !input.PointerReleased) PressStartedOverUi = false;
        // Hit-testing walks every live widget (and places the world canvases first): only worth it when
        // the answer may have changed.
        if (!input.PointerPressed && !input.PointerReleased && input.PointerDelta == Vector2.Zero && !canvasesChanged && HoverStillLive()) return;
        canvasesChanged = false;
        var hit = HitTest(input.PointerPosition);
        HoverTarget = hit;
        PointerOverUi = hit != null;
        pointer.Position = input.PointerPosition;
        pointer.Delta = input.PointerDelta;
        pointer.Hit = hit;

        UpdateHover(hit);

        // A host may report both edges in one frame: held now means the release came first.
        bool press = input.PointerPressed, release = input.PointerReleased;
        if (press && release && input.PointerHeld) { Release(hit); Press(hit, input); }
        else
        {
            if (press) Press(hit, input);
            if (release) Release(hit);
        }
    }

    private void Press(SceneObject? hit, Input input)
    {
        pointer.PressPosition = input.PointerPosition;
        pressTime = runtime.Time.RealNow;
        PressStartedOverUi = hit != null;
        if (Focused != null && (hit == null || !IsInChain(hit, Focused.Owner))) Focus(null);
        // A panel that has only just come up takes the press and does nothing with it.
        if (OpeningGuard.Of(hit) is { } guard && !guard.Takes(pressTime)) hit = null;
        pressReceiver = FindHandler<IPointerDown>(hit);
        clickCandidate = FindHandler<IPointerClick>(hit);
        pointer.Pressed = pressReceiver;
        if (pressReceiver != null) Deliver(pressReceiver, OnDown);
    }

    private void Release(SceneObject? hit)
    {
        pointer.Pressed = pressReceiver;
        var receiver = pressReceiver;
        var click = clickCandidate;
        pressReceiver = clickCandidate = null;
        if (receiver != null && !receiver.IsDestroyed) Deliver(receiver, OnUp);
        if (click != null && !click.IsDestroyed && hit != null && IsInChain(hit, click) && !IsDrag()
            && (OpeningGuard.Of(click) is not { } guard || guard.Takes(pressTime)))
            Deliver(click, OnClick);
    }

    // The press went further than a tap does.
    private bool IsDrag()
    {
        float side = MathF.Min(runtime.Screen.Width, runtime.Screen.Height);
        return Vector2.Distance(pointer.Position, pointer.PressPosition) > DragShare * side;
    }

    private void UpdateHover(SceneObject? hit)
    {
        nextHovered.Clear();
        for (var o = hit; o != null; o = o.Node.Parent?.Owner) nextHovered.Add(o);

        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (!nextHovered.Contains(o) && !o.IsDestroyed) Deliver(o, OnExit);
        }
        for (int i = nextHovered.Count - 1; i >= 0; i--)
        {
            var o = nextHovered[i];
            if (!hovered.Contains(o)) Deliver(o, OnEnter);
        }
        hovered.Clear();
        hovered.AddRange(nextHovered);
    }

    // What the pointer is over is still shown (not hidden, destroyed or faded out of reach).
    private bool HoverStillLive()
    {
        var top = HoverTarget;
        if (top == null) return true;
        if (top.IsDestroyed || !top.ActiveInHierarchy) return false;
        for (var o = top; o != null; o = o.Node.Parent?.Owner)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && (g.Alpha <= 0f || !g.BlocksPointer)) return false;
        }
        return true;
    }

    private static bool IsInChain(SceneObject hit, SceneObject ancestor)
    {
        for (var n = hit.Node; n != null; n = n.Parent) if (n.Owner == ancestor) return true;
        return false;
    }

    private static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Node.Parent?.Owner)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private static readonly Action<Component, PointerEvent> OnEnter = static (c, e) => (c as IPointerEnter)?.OnPointerEnter(e);
    private static readonly Action<Component, PointerEvent> OnExit = static (c, e) => (c as IPointerExit)?.OnPointerExit(e);
    private static readonly Action<Component, PointerEvent> OnDown = static (c, e) => (c as IPointerDown)?.OnPointerDown(e);
    private static readonly Action<Component, PointerEvent> OnUp = static (c, e) => (c as IPointerUp)?.OnPointerUp(e);
    private static readonly Action<Component, PointerEvent> OnClick = static (c, e) => (c as IPointerClick)?.OnPointerClick(e);

    private void Deliver(SceneObject obj, Action<Component, PointerEvent> call)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { call(c, pointer); }
            catch (Exception e) { runtime.Log.Exception(e, $"pointer event of {c}"); }
        }
    }
}
