using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>How a canvas is placed.</summary>
public enum CanvasMode
{
    /// <summary>Covers the window, scaled from a reference resolution.</summary>
    Screen,
    /// <summary>A flat panel placed in the world at the canvas's node (name tags), seen through the main camera.</summary>
    World,
}

/// <summary>
/// The root of a tree of widgets. Widgets are the objects below it; they are drawn in hierarchy order
/// (parents first, later siblings on top). Screen canvases draw after world canvases, in
/// <see cref="SortOrder"/> order; world canvases draw far to near. Canvas units: a screen canvas is
/// <see cref="ReferenceResolution"/> scaled to the window by <see cref="MatchWidthOrHeight"/>; a world
/// canvas is <see cref="Size"/> units wide and tall, each <see cref="WorldUnitsPerUnit"/> world units.
/// A screen canvas's scale is also multiplied by the player's UI scale (<see cref="UiSystem.Scale"/>).
/// A canvas nested inside another canvas's tree is its own root and is drawn separately.
/// </summary>
public sealed class Canvas : Component, IRectParent
{
    public CanvasMode Mode = CanvasMode.Screen;

    /// <summary>The design size in canvas units that the window is matched to (screen canvases).</summary>
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 = scale by width, 1 = scale by height; between, blended in log space (screen canvases).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder;

    /// <summary>World canvases: size in canvas units.</summary>
    public Vector2 Size = new(200f, 50f);

    /// <summary>World canvases: the canvas point (fraction of <see cref="Size"/>) placed at the node.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>World canvases: world units per canvas unit (times the node's x scale).</summary>
    public float WorldUnitsPerUnit = 0.01f;

    [NotCopied] private RectF layoutRect;
    [NotCopied] private int revision;
    [NotCopied] private bool computed;
    [NotCopied] private int seenWidth, seenHeight;
    [NotCopied] private Vector2 seenReference, seenSize;
    [NotCopied] private float seenMatch, seenUiScale;
    [NotCopied] private UiSystem? system;
    [NotCopied] internal int RegistrationOrder;
    [NotCopied] private float scaleFactor = 1f;
    [NotCopied] private Vector2 screenOffset;

    /// <summary>Window pixels per canvas unit (the last computed value).</summary>
    public float ScaleFactor { get { if (Mode == CanvasMode.Screen) EnsureLayout(); return scaleFactor; } private set => scaleFactor = value; }

    /// <summary>Window pixel (origin bottom left) of canvas point (0, 0).</summary>
    public Vector2 ScreenOffset { get { if (Mode == CanvasMode.Screen) EnsureLayout(); return screenOffset; } private set => screenOffset = value; }

    /// <summary>False for a world canvas behind the camera, reaching past its near plane, outside its view, or
    /// with no camera.</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>World canvases: distance in front of the main camera (for far-to-near drawing).</summary>
    public float Depth { get; private set; }

    /// <summary>The canvas rect in canvas units: (0, 0) to its size.</summary>
    public RectF Rect { get { EnsureLayout(); return layoutRect; } }

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => ScreenOffset + canvasPoint * ScaleFactor;

    public RectF ToScreen(RectF r)
    {
        float s = ScaleFactor;
        var o = ScreenOffset;
        return new(o.X + r.X * s, o.Y + r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 FromScreen(Vector2 pixel) => ScaleFactor == 0f ? Vector2.Zero : (pixel - ScreenOffset) / ScaleFactor;

    /// <summary>The screen-canvas scale for a window size: pixels per canvas unit.</summary>
    public static float ComputeScale(Vector2 window, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || window.X <= 0f || window.Y <= 0f) return 1f;
        float logW = MathF.Log2(window.X / reference.X);
        float logH = MathF.Log2(window.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected internal override void OnEnable()
    {
        system = UiSystem.For(Runtime);
        system.Register(this);
    }
    protected internal override void OnDisable() => UiSystem.For(Runtime).Unregister(this);

    // ---- IRectParent -----------------------------------------------------------------------

    int IRectParent.LayoutRevision => revision;
    RectF IRectParent.LayoutRect => layoutRect;
    Vector2 IRectParent.MapOffset => Vector2.Zero;
    Vector2 IRectParent.MapScale => Vector2.One;
    Canvas? IRectParent.OwningCanvas => this;

    internal RectF LayoutRect { get { EnsureLayout(); return layoutRect; } }

    /// <summary>Recomputes the canvas size and scale for the current window (screen) or size (world).</summary>
    public void EnsureLayout()
    {
        if (Mode == CanvasMode.Screen)
        {
            int w = 1280, h = 720;
            if (IsAttached) { w = Runtime.Screen.Width; h = Runtime.Screen.Height; }
            float uiScale = system?.Scale ?? 1f;
            if (computed && w == seenWidth && h == seenHeight && seenReference == ReferenceResolution
                && seenMatch == MatchWidthOrHeight && seenSize == Vector2.Zero && seenUiScale == uiScale) return;
            seenWidth = w; seenHeight = h; seenReference = ReferenceResolution; seenMatch = MatchWidthOrHeight; seenSize = Vector2.Zero;
            seenUiScale = uiScale;
            float s = ComputeScale(new Vector2(w, h), ReferenceResolution, MatchWidthOrHeight) * uiScale;
            ScaleFactor = s;
            ScreenOffset = Vector2.Zero;
            Visible = true;
            layoutRect = new RectF(0f, 0f, w / s, h / s);
        }
        else
        {
            if (computed && seenSize == Size && seenWidth == -1) return;
            seenSize = Size; seenWidth = -1;
            layoutRect = new RectF(0f, 0f, Size.X, Size.Y);
        }
        computed = true;
        revision++;
    }

    /// <summary>
    /// World canvases: recomputes <see cref="ScreenOffset"/>, <see cref="ScaleFactor"/> and
    /// <see cref="Visible"/> from the main camera. The UI system calls it when it hit-tests the pointer
    /// and the painter before drawing, after the camera has moved.
    /// </summary>
    public void UpdateProjection()
    {
        EnsureLayout();
        if (Mode != CanvasMode.World) return;
        var cam = IsAttached ? Camera.Main(Runtime) : null;
        if (cam == null) { Visible = false; return; }
        var view = cam.Projection();
        Vector3 p = Node.Position;
        Vector3 s0 = view.ToScreen(p);
        Depth = s0.Z;
        float unit = WorldUnitsPerUnit * Node.LossyScale.X;
        if (!InViewOf(cam, p, 0.5f * Size.Length() * MathF.Abs(unit))) { Visible = false; return; }
        Vector3 s1 = view.ToScreen(p + Node.Right * unit);
        Vector3 s2 = view.ToScreen(p + Node.Up * unit);
        // A tag turned edge-on still reads: take the larger of its projected axes.
        float scale = MathF.Max(new Vector2(s1.X - s0.X, s1.Y - s0.Y).Length(), new Vector2(s2.X - s0.X, s2.Y - s0.Y).Length());
        if (!float.IsFinite(scale) || scale <= 0f) { Visible = false; return; }
        Visible = true;
        ScaleFactor = scale;
        ScreenOffset = new Vector2(s0.X, s0.Y) - Pivot * Size * scale;
    }

    /// <summary>
    /// Whether a canvas of world radius <paramref name="radius"/> at <paramref name="centre"/> lies wholly in
    /// front of the camera's near plane and reaches into its view. The canvas is drawn as a flat rectangle
    /// scaled by its depth, which only holds in front of the camera: one close to the camera's side plane
    /// (barely in front of it, far off to one side) would scale up to cover the whole window.
    /// </summary>
    private bool InViewOf(Camera cam, Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - cam.Node.Position, Quaternion.Inverse(cam.Node.Rotation));
        if (local.Z - radius <= cam.Near) return false;
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        float aspect = Runtime.Screen.Height > 0 ? (float)Runtime.Screen.Width / Runtime.Screen.Height : 1f;
        float tanX = tanY * aspect;
        // Distance outside each side plane, for a sphere: |x| - z tan > r sec.
        if (MathF.Abs(local.X) - local.Z * tanX > radius * MathF.Sqrt(1f + tanX * tanX)) return false;
        if (MathF.Abs(local.Y) - local.Z * tanY > radius * MathF.Sqrt(1f + tanY * tanY)) return false;
        return true;
    }
}
