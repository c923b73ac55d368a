using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

/// <summary>
/// The name-tag layout on a small level: a fixed camera looking down the course, racers with tags
/// placed in front of it, and the layout run frame by frame as the game runs it.
/// </summary>
[Collection("Game")]
public sealed class NameTagLayoutTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly NameTagLayout layout;
    private readonly Node cam;

    public NameTagLayoutTests()
    {
        w.Build(levels: 1, first: 1);
        w.Step();
        var camera = Camera.Main(w.Runtime)!;
        camera.FieldOfView = 55f;
        cam = camera.Node;
        // The rig would follow the player: this view stays put.
        CameraController.Instance!.Enabled = false;
        cam.Position = new Vector3(0f, 7f, -8f);
        cam.Rotation = MathX.Euler(30f, 0f, 0f);
        layout = new SceneObject(w.Runtime, "Tags").Add<NameTagLayout>();
        PlayerController.Instance!.Node.Position = new Vector3(0f, 0f, -100f); // out of the way
    }

    public void Dispose() => w.Dispose();

    // A rival with a name tag like the game's: a world canvas 2.45 above it, 320 × 60 units of 0.01.
    private TestRacer Rival(string name, Vector3 at)
    {
        var r = MiniLevel.Racer<TestRacer>(w.Runtime, name, at);
        var tag = Ui.WorldCanvas(r.Node, "NameTag", new Vector2(320, 60), 0.01f);
        tag.Node.LocalPosition = new Vector3(0f, 2.45f, 0f);
        tag.Owner.Add<CanvasGroup>(g => g.BlocksPointer = false);
        r.Name_txt = Ui.Text(tag, "Name", name);
        return r;
    }

    private RectF Drawn(CharacterController r) => layout.DrawnRect(r);

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    [Theory]
    [InlineData(0.3f, 0f)]   // side by side at the start
    [InlineData(0f, 1.2f)]   // one just behind the other
    [InlineData(0.4f, 0.6f)]
    public void TagsOfRacersCloseTogetherStandApartOnScreen(float dx, float dz)
    {
        var racers = Enumerable.Range(0, 4).Select(i => Rival("R" + i, new Vector3(-1.5f * dx + i * dx, 0f, 6f + i * dz))).ToArray();
        w.StepSeconds(0.6f);
        var rects = racers.Select(Drawn).ToArray();
        Assert.All(rects, r => Assert.True(r.Width > 0f));
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{racers[i].CharacterName}'s tag {rects[i]} covers {racers[j].CharacterName}'s {rects[j]}");
        // The tags were moved, not the racers.
        Assert.All(racers.Select((r, i) => (r, i)), p => Assert.Equal(new Vector3(-1.5f * dx + p.i * dx, 0f, 6f + p.i * dz), p.r.Node.Position));
    }

    [Fact]
    public void ATagShrinksWithDistanceButStaysReadableAndNeverGrowsHuge()
    {
        var near = Rival("Near", new Vector3(-2f, 0f, 1f));
        var far = Rival("Far", new Vector3(3f, 0f, 45f));
        w.StepSeconds(0.3f);
        float nearH = Drawn(near).Height, farH = Drawn(far).Height;
        Assert.InRange(nearH, layout.NearHeight - 0.5f, layout.NearHeight + 0.5f); // a 1280 × 720 window
        Assert.InRange(farH, layout.FarHeight - 0.5f, layout.FarHeight + 4f);
        // Perspective alone would draw the far tag a third of the size it gets.
        var s0 = Camera.Main(w.Runtime)!.WorldToScreen(far.Node.Position + new Vector3(0, 2.45f, 0));
        float natural = 0.6f * (360f / MathF.Tan(27.5f * MathX.Deg2Rad)) / s0.Z;
        Assert.True(farH > natural * 1.8f, $"the far tag is {farH:0} pixels high, perspective gives {natural:0}");
    }

    [Fact]
    public void TagsStayInsideTheWindowAndOffTheDisplaysCorners()
    {
        // A racer in view at the right edge and one whose tag would sit on a corner widget.
        var edge = Rival("Edge", new Vector3(6.3f, 0f, 6f));
        var corner = Rival("Corner", new Vector3(8f, 0f, 22f));
        var canvas = Ui.ScreenCanvas(w.Runtime, "Hud", new Vector2(1280, 720));
        var widget = Ui.Rect(canvas, "Skip");
        var cornerAt = Camera.Main(w.Runtime)!.WorldToScreen(corner.Node.Position + new Vector3(0, 2.45f, 0));
        widget.Place(Vector2.Zero, new Vector2(260, 80), new Vector2(cornerAt.X - 130f, cornerAt.Y - 40f));
        layout.Avoid = new[] { widget };
        w.StepSeconds(0.6f);

        var screen = new RectF(0, 0, w.Runtime.Screen.Width, w.Runtime.Screen.Height);
        var e = Drawn(edge);
        Assert.True(e.X >= 0f && e.Right <= screen.Width, $"the edge tag {e} is cut off");
        Assert.False(Overlap(Drawn(corner), widget.ScreenRect), $"the tag {Drawn(corner)} covers the widget {widget.ScreenRect}");
        // Hidden widgets are not in the way.
        widget.Owner.SetActive(false);
        w.StepSeconds(0.6f);
        Assert.True(Overlap(Drawn(corner), new RectF(cornerAt.X - 130f, cornerAt.Y - 40f, 260f, 80f)));
    }

    [Fact]
    public void ARivalBehindThePlayersTallColumnFadesAndComesBackWhenClear()
    {
        var player = PlayerController.Instance!;
        player.Node.Position = new Vector3(0f, 0f, 0f);
        var stackPoint = new SceneObject(w.Runtime, "StackPoint", player.Node);
        stackPoint.Node.LocalPosition = new Vector3(0f, 1.4f, -0.4f);
        player.StackPhysics = stackPoint.Add<Stackmanager>(MiniLevel.StillColumn);
        for (int i = 0; i < 40; i++)
        {
            var plank = new SceneObject(w.Runtime, "Plank", stackPoint.Node);
            plank.Node.LocalPosition = new Vector3(0f, i * 0.13f, 0f);
            player.StackPhysics.AddToList(plank.Node);
        }
        var behind = Rival("Behind", new Vector3(0f, 0f, 12f));
        var aside = Rival("Aside", new Vector3(5f, 0f, 12f));
        w.StepSeconds(0.6f);
        float Alpha(CharacterController r) => r.Name_txt!.Node.Parent!.Owner.Get<CanvasGroup>()!.Alpha;
        Assert.True(Alpha(behind) < 0.4f, $"the tag behind the column is at {Alpha(behind):0.00}");
        Assert.Equal(1f, Alpha(aside), 2);

        behind.Node.Position = new Vector3(-5f, 0f, 12f);
        w.StepSeconds(0.6f);
        Assert.Equal(1f, Alpha(behind), 2);
    }
}
