using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>Draws a mesh with a material at its node. Live renderers are listed in <see cref="RenderSettings.MeshRenderers"/>.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;

    /// <summary>Casts a soft blob shadow onto the surface below it. Renderers that cast none (ground,
    /// water, walls) are the surfaces that blob shadows fall on.</summary>
    public bool CastShadow = true;

    /// <summary>Set by physics-driven objects: the renderer interpolates their placement between steps.</summary>
    public bool Interpolate;

    [NotCopied] internal int ListIndex = -1;
    [NotCopied] private long visibleFrame = -1;

    /// <summary>The <see cref="Time.FrameCount"/> of the last frame whose draw found this renderer in a camera's
    /// view or within <see cref="RenderSettings.VisibilityMargin"/> of it; -1 until that happens (always, in
    /// headless runs).</summary>
    public long VisibleFrame => visibleFrame;

    /// <summary>True when the last drawn frame (or this frame's draw, once it has reached this renderer) saw it.
    /// Read in the frame and animation phases, it tells whether the look is worth updating.</summary>
    public bool IsVisible => visibleFrame >= 0 && IsAttached && visibleFrame >= Time.FrameCount - 1;

    /// <summary>Raised during a draw when the renderer comes into view after at least one frame out of it, before
    /// its placement is read for drawing again: a listener brings up to date the look it skipped while nothing saw
    /// it (it may move nodes). Not copied.</summary>
    public event Action<MeshRenderer>? BecameVisible;

    /// <summary>
    /// Called by the drawing back-end, in its draw, for every renderer within a camera's view or its margin: stamps
    /// the frame and raises <see cref="BecameVisible"/> when the renderer was not seen in the frame before.
    /// Returns true when listeners ran, so that placements read before it are stale.
    /// </summary>
    public bool MarkVisible()
    {
        long frame = Time.FrameCount;
        bool fresh = visibleFrame < 0 || visibleFrame < frame - 1;
        visibleFrame = frame;
        Runtime.Graphics.LastSeenFrame = frame;
        var listeners = BecameVisible;
        if (!fresh || listeners == null) return false;
        try { listeners(this); }
        catch (Exception e) { Log.Exception(e, $"{Owner.Name}: a listener of its coming into view"); }
        return true;
    }

    protected internal override void OnEnable() => Runtime.Graphics.MeshList.Add(this);
    protected internal override void OnDisable() => Runtime.Graphics.MeshList.Remove(this);
}

/// <summary>Draws a sprite as a camera-independent quad in the node's plane (x right, y up), one unit per <see cref="PixelsPerUnit"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public float PixelsPerUnit = 100f;
    /// <summary>Always turn to face the camera.</summary>
    public bool Billboard;

    [NotCopied] internal int ListIndex = -1;

    protected internal override void OnEnable() => Runtime.Graphics.SpriteList.Add(this);
    protected internal override void OnDisable() => Runtime.Graphics.SpriteList.Remove(this);
}

public enum LightKind { Directional }

/// <summary>A light; the first enabled directional light is the sun.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>0 = no shadows, 1 = full-strength shadows.</summary>
    public float ShadowStrength = 0.6f;

    public Vector3 Direction => Node.Forward;

    [NotCopied] internal int ListIndex = -1;

    protected internal override void OnEnable() => Runtime.Graphics.LightList.Add(this);
    protected internal override void OnDisable() => Runtime.Graphics.LightList.Remove(this);
}

/// <summary>
/// A perspective camera looking along its node's forward (+z) with up +y. The main camera is the
/// enabled camera tagged "MainCamera", or else the first enabled camera that draws into the window (one
/// with a <see cref="TargetTexture"/> draws into that instead, before the window's picture).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;
    public Color Background = new(0.5f, 0.7f, 0.9f);
    /// <summary>Clear to the sky gradient (true) or the background colour.</summary>
    public bool DrawSky = true;

    /// <summary>The layers whose mesh renderers this camera draws (by the layer of each renderer's object).</summary>
    public LayerMask CullingMask = LayerMask.Everything;

    /// <summary>Draw into this picture instead of the window; its aspect replaces the window's.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Whether this camera draws the objects of <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => CullingMask.Contains(layer);

    public static Camera? Main(Runtime runtime)
    {
        Camera? first = null;
        foreach (var c in runtime.Graphics.CameraList)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture != null) continue;
            if (c.Owner.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }

    protected internal override void OnEnable() => Runtime.Graphics.CameraList.Add(this);
    protected internal override void OnDisable() => Runtime.Graphics.CameraList.Remove(this);

    private float Aspect => TargetTexture?.Aspect ?? (float)Runtime.Screen.Width / Runtime.Screen.Height;

    // The pixels of what the camera draws: its target's, or the window's.
    private (int Width, int Height) PictureSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>
    /// Projects a world point to screen pixels (origin bottom left, y up); Z is the distance in front
    /// of the camera (negative when the point is behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world) => Projection().ToScreen(world);

    /// <summary>The camera's current projection, for projecting several points at once.</summary>
    public ScreenProjection Projection()
    {
        var (width, height) = PictureSize;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return new ScreenProjection(Node.Position, Quaternion.Inverse(Node.Rotation), tan * Aspect, tan, width, height);
    }

    /// <summary>The world-space ray through a screen pixel (origin bottom left, y up).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenToRay(Vector2 pixel)
    {
        var (width, height) = PictureSize;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = pixel.X / width * 2f - 1f;
        float ndcY = pixel.Y / height * 2f - 1f;
        var dir = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        return (Node.Position, Vector3.Normalize(Vector3.Transform(dir, Node.Rotation)));
    }
}

/// <summary>A camera's world-to-screen mapping at one moment (see <see cref="Camera.WorldToScreen"/>).</summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 eye;
    private readonly Quaternion toLocal;
    private readonly float tanX, tanY, width, height;

    internal ScreenProjection(Vector3 eye, Quaternion toLocal, float tanX, float tanY, float width, float height)
    {
        this.eye = eye;
        this.toLocal = toLocal;
        this.tanX = tanX;
        this.tanY = tanY;
        this.width = width;
        this.height = height;
    }

    /// <summary>Pixel x, y (origin bottom left) and depth along the view of a world point.</summary>
    public Vector3 ToScreen(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - eye, toLocal);
        float z = local.Z;
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = local.X / (zz * tanX);
        float ndcY = local.Y / (zz * tanY);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, z);
    }
}

/// <summary>Scene-wide look: the sky gradient, ambient light and fog, and the live cameras.</summary>
public sealed class RenderSettings
{
    public Color SkyTop = new(0.35f, 0.62f, 0.95f);
    public Color SkyHorizon = new(0.78f, 0.9f, 1f);
    public Color Ambient = new(0.45f, 0.5f, 0.6f);
    public Color FogColor = new(0.78f, 0.9f, 1f);
    /// <summary>Exponential-squared fog density per unit (0 = no fog).</summary>
    public float FogDensity = 0.006f;

    /// <summary>World units beyond the edges of the view within which a renderer still counts as seen
    /// (<see cref="MeshRenderer.IsVisible"/>). Two reasons for it: a racer left unposed out of view is judged by
    /// where its parts are in its last pose, and no part of a racer moves more than about 1.4 between two poses
    /// (a hand swung from the hip to over the head), so a racer whose true pose reaches into the view is always
    /// found; and looks that are only brought up to date by the next frame (the column sway) are then already
    /// right when anything moving at racing speed, some 0.2 a frame, crosses into the picture.</summary>
    public float VisibilityMargin = 2f;

    /// <summary>The <see cref="Time.FrameCount"/> of the last draw that saw any mesh renderer; -1 before that.</summary>
    public long LastSeenFrame { get; internal set; } = -1;

    /// <summary>Whether the last drawn frame saw any mesh renderer: false throughout headless runs, so code that
    /// skips unseen looks can skip asking about each renderer too.</summary>
    public bool SawAnything(Time time) => LastSeenFrame >= 0 && LastSeenFrame >= time.FrameCount - 1;

    internal List<Camera> CameraList { get; } = new();

    /// <summary>Enabled cameras on live objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;
    internal LiveList<MeshRenderer> MeshList { get; } = new(static r => ref r.ListIndex);
    internal LiveList<SpriteRenderer> SpriteList { get; } = new(static r => ref r.ListIndex);
    internal LiveList<Light> LightList { get; } = new(static l => ref l.ListIndex);

    /// <summary>Enabled mesh renderers on live objects, in no particular order (index it; don't keep it).</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => MeshList.Items;

    /// <summary>Enabled sprite renderers on live objects, in no particular order.</summary>
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => SpriteList.Items;

    /// <summary>Enabled lights on live objects, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => LightList.Items;

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            var items = LightList.Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].Kind == LightKind.Directional) return items[i];
            return null;
        }
    }
}

/// <summary>
/// A list of live components that each remember their slot, so adding and removing cost O(1).
/// Removal moves the last item into the gap (order is not kept), except for lights where the first
/// enabled one matters: <see cref="Light"/> lists keep their order.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    public delegate ref int SlotOf(T item);

    private readonly List<T> items = new(64);
    private readonly SlotOf slot;
    private readonly bool keepOrder = typeof(T) == typeof(Light);

    public LiveList(SlotOf slot) { this.slot = slot; }

    public List<T> Items => items;

    public void Add(T item)
    {
        ref int i = ref slot(item);
        if (i >= 0) return;
        i = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        ref int i = ref slot(item);
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) { i = -1; return; }
        int at = i;
        i = -1;
        if (keepOrder)
        {
            items.RemoveAt(at);
            for (int k = at; k < items.Count; k++) slot(items[k]) = k;
            return;
        }
        int last = items.Count - 1;
        if (at != last)
        {
            items[at] = items[last];
            slot(items[at]) = at;
        }
        items.RemoveAt(last);
    }
}
