using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Keeps the racers' name tags readable, drawing only, once a frame after the camera has moved: a tag
/// keeps a readable size on screen (smaller with distance, never tiny, never huge), stays inside the
/// window while its racer is in view, steps up above nearer tags and the crown instead of covering them,
/// keeps off the heads-up display's corners (<see cref="Avoid"/>), and fades while it lies behind the
/// player's column. Each tag is moved in the world to where it should be seen, so everything that
/// projects it (drawing, screenshots) agrees; its rest placement under the racer is kept and restored
/// before every layout. The player's floating pick-up counter keeps off the display's corners too.
/// </summary>
public sealed class NameTagLayout : Behaviour
{
    /// <summary>Tag height on screen at <see cref="NearDistance"/> or closer, in pixels of a 1280 × 720 window.</summary>
    public float NearHeight = 36f;
    /// <summary>Tag height on screen at <see cref="FarDistance"/> or farther, in pixels of a 1280 × 720 window.</summary>
    public float FarHeight = 22f;
    /// <summary>Camera distances between which the tag shrinks, world units.</summary>
    public float NearDistance = 7f, FarDistance = 45f;
    /// <summary>Space kept between two tags and round the crown, in pixels of a 1280 × 720 window.</summary>
    public float Gap = 4f;
    /// <summary>Space kept between a tag and the window's edge, in pixels of a 1280 × 720 window.</summary>
    public float EdgeMargin = 10f;
    /// <summary>Opacity of a rival's tag behind the player's column.</summary>
    public float BehindColumnAlpha = 0.25f;
    /// <summary>Planks the player carries before the column hides tags behind it.</summary>
    public int ColumnFadeFrom = 4;
    /// <summary>Rate at which a tag moves to its place and changes its opacity, per second of real time.</summary>
    public float Smoothing = 12f;
    /// <summary>World size of the crown's box on screen, width and height.</summary>
    public Vector2 CrownSize = new(0.9f, 0.8f);

    /// <summary>Widgets of the heads-up display that tags and the pick-up counter keep off while they show.</summary>
    public UiRect[] Avoid = Array.Empty<UiRect>();

    /// <summary>The window size that the pixel sizes above are given for.</summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>One racer's tag and what the layout keeps of it between frames.</summary>
    private sealed class Entry
    {
        public CharacterController Racer = null!;
        public Canvas Canvas = null!;
        public CanvasGroup? Group;
        public Vector3 RestPosition, RestScale;
        public Vector2 Offset;        // pixels from the anchor's projection to where the tag is drawn
        public bool Placed;           // laid out last frame (so it moves smoothly from there)
        public long SeenFrame = -1;
        // This frame:
        public Vector3 Anchor;
        public Vector2 Screen, Size, Target;
        public float Depth;
        public bool InView;
    }

    [NotCopied] private readonly List<Entry> tags = new(16);
    [NotCopied] private Entry[] order = new Entry[16];
    [NotCopied] private int count;
    [NotCopied] private RectF crown;
    [NotCopied] private bool hasCrown;

    /// <summary>Where each tag was laid out this frame, in window pixels from the bottom left (tests).</summary>
    public RectF DrawnRect(CharacterController racer)
    {
        foreach (var t in tags)
            if (t.Racer == racer && t.SeenFrame == Time.FrameCount)
                return new RectF(t.Screen.X + t.Offset.X - t.Size.X / 2f, t.Screen.Y + t.Offset.Y - t.Size.Y / 2f, t.Size.X, t.Size.Y);
        return default;
    }

    protected override void OnLateFrame()
    {
        var game = GameManager.Instance;
        var cam = Camera.Main(Runtime);
        if (game == null || cam == null) return;
        float width = Runtime.Screen.Width, height = Runtime.Screen.Height;
        if (width <= 0f || height <= 0f) return;
        float ui = Canvas.ComputeScale(new Vector2(width, height), Reference, 0.5f);
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        float focal = height * 0.5f / tanY;
        var view = cam.Projection();

        Gather(game, view, focal, ui);
        FindCrown(game, view, focal, ui);
        GatherAvoid();
        KeepCounterClear(view, ui, height);
        Place(width, height, ui);
        float blend = MathX.Clamp01(Smoothing * Time.UnscaledDeltaTime);
        var right = cam.Node.Right;
        var up = cam.Node.Up;
        ColumnRect(view, out var column, out float columnDepth);
        for (int i = 0; i < count; i++)
        {
            var t = order[i];
            t.Offset = t.Placed ? Vector2.Lerp(t.Offset, t.Target, blend) : t.Target;
            // The window's edge holds at once, however fast the view swings: no lag past it.
            if (t.InView) t.Offset = ClampInside(t.Screen + t.Offset, t.Size / 2f, width, height, EdgeMargin * ui) - t.Screen;
            t.Placed = true;
            float perPixel = t.Depth / focal;
            t.Canvas.Node.Position = t.Anchor + right * (t.Offset.X * perPixel) + up * (t.Offset.Y * perPixel);
            if (t.Group != null && t.Racer is not PlayerController)
            {
                var drawn = new RectF(t.Screen.X + t.Offset.X - t.Size.X / 2f, t.Screen.Y + t.Offset.Y - t.Size.Y / 2f, t.Size.X, t.Size.Y);
                bool hidden = columnDepth > 0f && t.Depth > columnDepth && Overlap(drawn.Center, drawn.Size / 2f, column, 0f);
                t.Group.Alpha = MathX.Lerp(t.Group.Alpha, hidden ? BehindColumnAlpha : 1f, blend);
            }
        }
    }

    // Every drawn tag: restored to its rest placement, projected, and sized for its distance.
    private void Gather(GameManager game, ScreenProjection view, float focal, float ui)
    {
        count = 0;
        long frame = Time.FrameCount;
        var racers = game.Characters;
        for (int i = 0; i < racers.Count; i++)
        {
            var t = TagOf(racers[i]);
            if (t == null) continue;
            var node = t.Canvas.Node;
            node.LocalPosition = t.RestPosition;
            node.LocalScale = t.RestScale;
            bool drawn = t.Canvas.Owner.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(t.Canvas.Owner) > 0.05f;
            var anchor = node.Position;
            var s = view.ToScreen(anchor);
            if (!drawn || s.Z <= 0.5f)
            {
                t.Placed = false;
                continue;
            }
            t.Anchor = anchor;
            t.Screen = new Vector2(s.X, s.Y);
            t.Depth = s.Z;
            // Scaled so its height on screen follows the distance between the near and the far height.
            float unit = t.Canvas.WorldUnitsPerUnit * t.RestScale.X;
            float natural = t.Canvas.Size.Y * unit * focal / s.Z;
            float k = MathX.Clamp01((s.Z - NearDistance) / MathF.Max(FarDistance - NearDistance, 1e-3f));
            float wanted = ui * MathX.Lerp(NearHeight, FarHeight, k * k * (3f - 2f * k));
            float scale = natural > 1e-3f ? wanted / natural : 1f;
            node.LocalScale = t.RestScale * scale;
            t.Size = new Vector2(t.Canvas.Size.X / t.Canvas.Size.Y * wanted, wanted);
            if (t.SeenFrame != frame - 1) t.Placed = false;
            t.SeenFrame = frame;
            if (count == order.Length) Array.Resize(ref order, count * 2);
            order[count++] = t;
        }
        // Nearest first: a nearer tag keeps its place, farther ones make way.
        for (int i = 1; i < count; i++)
        {
            var t = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].Depth > t.Depth) { order[j + 1] = order[j]; j--; }
            order[j + 1] = t;
        }
    }

    private Entry? TagOf(CharacterController racer)
    {
        foreach (var t in tags)
            if (t.Racer == racer) return t.Canvas.IsAttached ? t : null;
        var canvas = racer.Name_txt?.Owner.GetInParent<Canvas>();
        if (canvas == null || canvas.Mode != CanvasMode.World) return null;
        var tag = new Entry
        {
            Racer = racer, Canvas = canvas, Group = canvas.Owner.Get<CanvasGroup>(),
            RestPosition = canvas.Node.LocalPosition, RestScale = canvas.Node.LocalScale,
        };
        tags.Add(tag);
        return tag;
    }

    // The crown's box on screen: tags keep clear of it.
    private void FindCrown(GameManager game, ScreenProjection view, float focal, float ui)
    {
        hasCrown = false;
        var c = game.Crown;
        if (c == null || !c.ActiveInHierarchy || c.Node.Parent == null) return;
        var s = view.ToScreen(c.Node.Position + Vector3.UnitY * (CrownSize.Y * 0.5f));
        if (s.Z <= 0.5f) return;
        var size = CrownSize * (focal / s.Z) + new Vector2(Gap * ui);
        crown = new RectF(s.X - size.X / 2f, s.Y - size.Y / 2f, size.X, size.Y);
        hasCrown = true;
    }

    // Each tag, nearest first, starts over its racer, moves inside the window and then steps up above
    // whatever it would cover: a nearer tag or the crown.
    private void Place(float width, float height, float ui)
    {
        float gap = Gap * ui, margin = EdgeMargin * ui;
        for (int i = 0; i < count; i++)
        {
            var t = order[i];
            var at = t.Screen;
            var half = t.Size / 2f;
            // Only a racer in view keeps its tag on screen; one beyond the edge takes its tag with it.
            bool inView = at.X > -half.X && at.X < width + half.X && at.Y > -half.Y && at.Y < height + half.Y;
            t.InView = inView;
            if (inView) at = ClampInside(at, half, width, height, margin);
            for (int pass = 0; pass <= i + 1; pass++)
            {
                bool moved = false;
                if (hasCrown && Overlap(at, half, crown, gap))
                {
                    at.Y = crown.Y + crown.Height + gap + half.Y;
                    moved = true;
                }
                if (hasCounter && Overlap(at, half, counterRect, gap))
                {
                    at.Y = counterRect.Y + counterRect.Height + gap + half.Y;
                    moved = true;
                }
                for (int j = 0; j < i; j++)
                {
                    var o = order[j];
                    var other = new RectF(o.Screen.X + o.Target.X - o.Size.X / 2f, o.Screen.Y + o.Target.Y - o.Size.Y / 2f, o.Size.X, o.Size.Y);
                    if (!Overlap(at, half, other, gap)) continue;
                    at.Y = other.Y + other.Height + gap + half.Y;
                    moved = true;
                }
                if (!moved) break;
            }
            // Off the display's corners: below a widget in the top half, above one in the bottom half.
            for (int k = 0; k < avoidCount; k++)
            {
                var r = avoid[k];
                if (!Overlap(at, half, r, gap)) continue;
                at.Y = r.Y + r.Height / 2f > height / 2f ? r.Y - gap - half.Y : r.Y + r.Height + gap + half.Y;
            }
            t.Target = at - t.Screen;
        }
    }

    [NotCopied] private RectF[] avoid = new RectF[8];
    [NotCopied] private int avoidCount;

    private void GatherAvoid()
    {
        avoidCount = 0;
        if (avoid.Length < Avoid.Length) avoid = new RectF[Avoid.Length];
        foreach (var w in Avoid)
            if (w != null && w.IsAttached && w.Owner.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(w.Owner) > 0.05f)
                avoid[avoidCount++] = w.ScreenRect;
    }

    [NotCopied] private Text? counter;
    [NotCopied] private Vector2 counterRest;

    // The pick-up counter floats over the player's column, which in a tall or a portrait view reaches the
    // display's top corners: its label moves down, within its canvas, below any widget it would cover;
    // tags then keep clear of where it is drawn.
    private void KeepCounterClear(ScreenProjection view, float ui, float height)
    {
        var label = PlayerController.Instance?.StackCollectNum?.Text;
        if (label != counter)
        {
            counter = label;
            if (label?.Rect != null) counterRest = label.Rect.AnchoredPosition;
        }
        var rect = label?.Rect;
        var canvas = label?.Owner.GetInParent<Canvas>();
        if (rect == null || canvas == null) return;
        rect.AnchoredPosition = counterRest;
        hasCounter = false;
        if (!canvas.Owner.ActiveInHierarchy || CanvasGroup.EffectiveAlpha(label!.Owner) < 0.05f) return;
        var node = canvas.Node;
        var s0 = view.ToScreen(node.Position);
        if (s0.Z <= 0.5f) return;
        var s1 = view.ToScreen(node.Position + node.Right * (canvas.WorldUnitsPerUnit * node.LossyScale.X));
        float scale = new Vector2(s1.X - s0.X, s1.Y - s0.Y).Length();
        if (!(scale > 1e-4f)) return;
        var local = rect.Rect;
        var origin = new Vector2(s0.X, s0.Y) - canvas.Pivot * canvas.Size * scale;
        var drawn = new RectF(origin.X + local.X * scale, origin.Y + local.Y * scale, local.Width * scale, local.Height * scale);
        float gap = Gap * ui;
        float drop = 0f;
        for (int k = 0; k < avoidCount; k++)
        {
            var r = avoid[k];
            if (!Overlap(drawn.Center, drawn.Size / 2f, r, gap) || r.Y + r.Height / 2f < height / 2f) continue;
            drop = MathF.Max(drop, drawn.Y + drawn.Height + gap - r.Y);
        }
        if (drop > 0f) rect.AnchoredPosition = counterRest - new Vector2(0f, drop / scale);
        // Tags step up above the counter as they do above the crown.
        counterRect = new RectF(drawn.X, drawn.Y - drop, drawn.Width, drawn.Height);
        hasCounter = true;
    }

    [NotCopied] private RectF counterRect;
    [NotCopied] private bool hasCounter;

    private static Vector2 ClampInside(Vector2 at, Vector2 half, float width, float height, float margin)
    {
        float x = Math.Clamp(at.X, half.X + margin, MathF.Max(half.X + margin, width - half.X - margin));
        float y = Math.Clamp(at.Y, half.Y + margin, MathF.Max(half.Y + margin, height - half.Y - margin));
        return new Vector2(x, y);
    }

    private static bool Overlap(Vector2 centre, Vector2 half, RectF r, float gap) =>
        centre.X + half.X + gap > r.X && centre.X - half.X - gap < r.X + r.Width &&
        centre.Y + half.Y + gap > r.Y && centre.Y - half.Y - gap < r.Y + r.Height;

    // The player's column on screen (its width and its height) and its distance from the camera; a
    // depth of 0 when the column is too short to hide anything.
    private void ColumnRect(ScreenProjection view, out RectF rect, out float depth)
    {
        rect = default;
        depth = 0f;
        var player = PlayerController.Instance;
        var stack = player?.StackPhysics?.Stack;
        if (player == null || stack == null || stack.Count < ColumnFadeFrom || !player.Owner.ActiveInHierarchy) return;
        var bottom = view.ToScreen(stack[0].Position);
        var top = view.ToScreen(stack[^1].Position);
        if (bottom.Z <= 0.5f || top.Z <= 0.5f) return;
        var side = view.ToScreen(stack[0].Position + player.Node.Right * PlankHalfWidth);
        float half = MathF.Max(MathF.Abs(side.X - bottom.X), 8f);
        float x0 = MathF.Min(bottom.X, top.X) - half, x1 = MathF.Max(bottom.X, top.X) + half;
        float y0 = MathF.Min(bottom.Y, top.Y), y1 = MathF.Max(bottom.Y, top.Y);
        rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        depth = MathF.Min(bottom.Z, top.Z);
    }

    /// <summary>Half a carried plank's width across the racer, world units.</summary>
    public float PlankHalfWidth = 0.65f;
}
