using System.Numerics;
using System.Text.Json;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Desktop;

/// <summary>
/// Moments of a race that a screenshot can wait for (<c>--screenshot-when</c>), and the sidecar file
/// written next to every screenshot that says where the racers, their name tags and the crown are on
/// the picture. Screenshot checks read the sidecar instead of guessing pixel positions, so they keep
/// working when a course changes.
/// </summary>
internal sealed class ShotMoments
{
    /// <summary>The moments by their command-line names.</summary>
    public static readonly string[] Names = { "rivals", "column", "climb", "podium", "stands", "coins" };

    /// <summary>How far past the finish the winner has run for the stands' moment, world units: over the first stands.</summary>
    public const float StandsAfter = 9f;

    /// <summary>Flying coins in the air for the coins' moment.</summary>
    public const int FlyingCoins = 10;

    /// <summary>Planks the player's racer carries, and pixels its column's top leans aside from its feet, for the column's moment.</summary>
    public const int ColumnPlanks = 30;
    public const float ColumnLean = 20f;

    /// <summary>Seconds of racing before the rivals' moment counts: the "GO!" has faded by then.</summary>
    public const float RivalsAfterSeconds = 2.5f;

    private readonly string moment;
    private float racing;

    public ShotMoments(string moment) { this.moment = moment; }

    /// <summary>Whether the moment holds on this frame (called once a frame, after the frame's update).</summary>
    public bool Reached(Runtime runtime)
    {
        var game = GameManager.Instance;
        var cam = Camera.Main(runtime);
        if (game == null || cam == null) return false;
        racing = game.CheckPlacement ? racing + runtime.Time.DeltaTime : 0f;
        return moment switch
        {
            // The race has run a while, the crown hangs over a racer in view and two rivals or more are in view.
            "rivals" => racing > RivalsAfterSeconds && CrownInView(runtime, game, cam) && RivalsInView(runtime, game, cam) >= 2,
            // The player's racer carries a tall column that leans in a turn, running on its own bridge.
            "column" => PlayerController.Instance is { } p && Planks(p) > ColumnPlanks && OnABridge(runtime, p) && Leans(cam, p),
            // A racer in view is half-way up a wall.
            "climb" => game.Characters.Exists(c => Climbing(c) && Near(runtime, cam, c)),
            // Two or more finishers near the camera stand on the podium in their pose, not hidden by the results card.
            "podium" => FinishLine.Placements.Count(c => Posing(c) && Near(runtime, cam, c)) >= 2 && !ResultsShown(),
            // The winner runs over the bonus row of multiplier stands, near the camera.
            "stands" => PlayerController.Instance is { BonusMode: true, IsMoving: true } p && Near(runtime, cam, p)
                        && Vector3.Distance(p.Node.Position, game.FinishPoint) > StandsAfter,
            // The results card pays its reward: a shower of coins flies to the counter.
            "coins" => ResultsInFull() && runtime.FindAll<Collectible_UI>().Count(c => c.Owner.ActiveInHierarchy) >= FlyingCoins,
            _ => false,
        };
    }

    private static bool OnABridge(Runtime runtime, CharacterController c) =>
        runtime.Physics().Raycast(c.Node.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 2f, c.GroundMask, out var hit)
        && hit.Collider.Owner.Get<Platform>() != null;

    private static bool Leans(Camera cam, CharacterController c)
    {
        var stack = c.StackPhysics?.Stack;
        if (stack is not { Count: > 0 }) return false;
        var feet = cam.WorldToScreen(c.Node.Position);
        var top = cam.WorldToScreen(stack[^1].Position);
        return feet.Z > cam.Near && top.Z > cam.Near && MathF.Abs(top.X - feet.X) > ColumnLean;
    }

    private static bool ResultsInFull() =>
        UIManager.Instance?.finishPanel is FinishPanel p && p.Owner.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(p.Owner) >= ReadableAlpha;

    private static bool ResultsShown() => UIManager.Instance?.finishPanel is FinishPanel p && p.Owner.ActiveInHierarchy;

    private static bool Climbing(CharacterController c)
    {
        if (!c.IsClimbing || c.Anim == null) return false;
        var state = c.Anim.GetCurrentState();
        return state.IsName("Climb") && state.NormalisedTime is > 0.25f and < 0.7f;
    }

    private static bool Posing(CharacterController c)
    {
        if (c.Anim == null) return false;
        var state = c.Anim.GetCurrentState();
        return (state.IsName("Win") || state.IsName("Lose")) && state.NormalisedTime > 0.3f;
    }

    // The crown in view where it is seen (it rides above its wearer's column).
    private static bool CrownInView(Runtime runtime, GameManager game, Camera cam) =>
        game.Crown != null && game.Crown.ActiveInHierarchy && game.CurrentKing != null && InView(runtime, cam, CrownSeen(game.Crown));

    private static Vector3 CrownSeen(SceneObject crown) => crown.Get<CrownLift>()?.SeenPosition ?? crown.Node.Position;

    private static int Planks(CharacterController c) => c.StackPhysics?.Stack.Count ?? 0;

    // Rivals in view whose drawn name tags cover no other drawn tag, so each can be read.
    private static int RivalsInView(Runtime runtime, GameManager game, Camera cam)
    {
        int n = 0;
        foreach (var c in game.Characters)
        {
            if (c is PlayerController || c.IsDead || !c.Owner.ActiveInHierarchy || !InView(runtime, cam, c.Node.Position)) continue;
            if (TagRect(cam, c) is not RectF tag || TagAlpha(c) < ReadableAlpha) continue;
            bool clear = true;
            foreach (var other in game.Characters)
                if (other != c && TagRect(cam, other) is RectF o && Overlap(tag, o)) clear = false;
            if (clear) n++;
        }
        return n;
    }

    /// <summary>Opacity a tag needs to count as read: fully shown, not fading behind the player's column.</summary>
    public const float ReadableAlpha = 0.95f;

    private static float TagAlpha(CharacterController c) =>
        c.Name_txt?.Owner.GetInParent<Canvas>() is Canvas canvas ? CanvasGroup.EffectiveAlpha(canvas.Owner) : 0f;

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    /// <summary>
    /// The window rectangle (pixels, origin bottom left) that a racer's name tag is drawn in, worked out as
    /// the canvas projects it; null when the tag is not drawn (hidden, faded out or off the camera).
    /// </summary>
    private static RectF? TagRect(Camera cam, CharacterController c)
    {
        var canvas = c.Name_txt?.Owner.GetInParent<Canvas>();
        if (canvas == null || !c.Owner.ActiveInHierarchy || !canvas.Owner.ActiveInHierarchy || TagAlpha(c) < 0.05f) return null;
        var node = canvas.Node;
        var s0 = cam.WorldToScreen(node.Position);
        if (s0.Z <= cam.Near) return null;
        var s1 = cam.WorldToScreen(node.Position + node.Right * (canvas.WorldUnitsPerUnit * node.LossyScale.X));
        float scale = new Vector2(s1.X - s0.X, s1.Y - s0.Y).Length();
        var size = canvas.Size * scale;
        var at = new Vector2(s0.X, s0.Y) - canvas.Pivot * size;
        return new RectF(at.X, at.Y, size.X, size.Y);
    }

    /// <summary>Pixels from a racer's feet to its head for it to count as near the camera.</summary>
    public const float NearHeight = 45f;

    // In view and drawn tall enough to see what it does.
    private static bool Near(Runtime runtime, Camera cam, CharacterController c)
    {
        if (!InView(runtime, cam, c.Node.Position) || c.CrownPoint == null) return false;
        var feet = cam.WorldToScreen(c.Node.Position);
        var head = cam.WorldToScreen(c.CrownPoint.Position);
        return head.Z > cam.Near && Vector2.Distance(new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y)) >= NearHeight;
    }

    // Inside the middle of the picture (a margin of a tenth on every side) and in front of the camera.
    private static bool InView(Runtime runtime, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        float w = runtime.Screen.Width, h = runtime.Screen.Height;
        return s.Z > cam.Near && s.X > w * 0.1f && s.X < w * 0.9f && s.Y > h * 0.1f && s.Y < h * 0.9f;
    }

    /// <summary>
    /// Writes <paramref name="path"/>: the frame, the window size and, for every racer of the race, its
    /// name, state and picture positions (pixels from the top left, as in the image); for the name tag
    /// also how squarely it faces the camera (1 = straight at it), its opacity and the rectangle it is
    /// drawn in; then the rectangle of every widget drawn on the screen (<see cref="ShotWidgets"/>).
    /// </summary>
    public static void WriteSidecar(Runtime runtime, string path, long frame)
    {
        var cam = Camera.Main(runtime);
        var game = GameManager.Instance;
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        w.WriteNumber("width", runtime.Screen.Width);
        w.WriteNumber("height", runtime.Screen.Height);
        w.WriteStartArray("racers");
        if (game != null && cam != null)
            foreach (var c in game.Characters) WriteRacer(w, runtime, cam, c, game);
        w.WriteEndArray();
        ShotWidgets.Write(w, runtime);
        w.WriteEndObject();
    }

    private static void WriteRacer(Utf8JsonWriter w, Runtime runtime, Camera cam, CharacterController c, GameManager game)
    {
        w.WriteStartObject();
        w.WriteString("name", c.CharacterName);
        w.WriteBoolean("player", c is PlayerController);
        w.WriteString("state", c.Anim?.GetCurrentState().Name ?? "");
        w.WriteBoolean("climbing", c.IsClimbing);
        w.WriteBoolean("out", c.IsDead);
        w.WriteNumber("planks", Planks(c));
        w.WriteNumber("placement", FinishLine.Placements.IndexOf(c) + 1);
        Point(w, "feet", runtime, cam, c.Node.Position);
        if (c.CrownPoint != null) Point(w, "head", runtime, cam, c.CrownPoint.Position);
        bool crowned = game.Crown != null && game.Crown.ActiveInHierarchy && c.CrownPoint != null && game.Crown.Node.Parent == c.CrownPoint;
        w.WriteBoolean("crown", crowned);
        // Where the crown is seen (above a tall column) and the top of the carried column.
        if (crowned) Point(w, "crownAt", runtime, cam, CrownSeen(game.Crown!));
        var stack = c.StackPhysics?.Stack;
        if (stack is { Count: > 0 }) Point(w, "columnTop", runtime, cam, stack[^1].Position);
        w.WriteNumber("toFinish", MathF.Round(Vector3.Distance(c.Node.Position, game.FinishPoint), 2));
        var tag = c.Name_txt?.Owner.Node;
        if (tag != null && c.Name_txt!.Owner.ActiveInHierarchy)
        {
            w.WriteStartObject("tag");
            w.WriteString("text", c.Name_txt.Value);
            var at = Project(runtime, cam, tag.Position);
            w.WriteNumber("x", MathF.Round(at.X));
            w.WriteNumber("y", MathF.Round(at.Y));
            // A tag faces the camera when its face's normal (its forward axis, either way) points at the camera.
            var toCam = Vector3.Normalize(cam.Node.Position - tag.Position);
            w.WriteNumber("facing", MathF.Round(MathF.Abs(Vector3.Dot(Vector3.Normalize(tag.Forward), toCam)), 3));
            w.WriteNumber("alpha", MathF.Round(TagAlpha(c), 2));
            if (TagRect(cam, c) is RectF r) ShotWidgets.WriteRect(w, "rect", r, runtime.Screen.Height);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Point(Utf8JsonWriter w, string name, Runtime runtime, Camera cam, Vector3 world)
    {
        var at = Project(runtime, cam, world);
        w.WriteStartObject(name);
        w.WriteNumber("x", MathF.Round(at.X));
        w.WriteNumber("y", MathF.Round(at.Y));
        w.WriteBoolean("inFront", at.Z > cam.Near);
        w.WriteEndObject();
    }

    // Screen pixels from the top left of the picture.
    private static Vector3 Project(Runtime runtime, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        return new Vector3(s.X, runtime.Screen.Height - s.Y, s.Z);
    }
}
