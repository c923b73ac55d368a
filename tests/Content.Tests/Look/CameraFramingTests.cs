using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Look;

/// <summary>The follow camera's framing on the first course, in a landscape and a portrait window.</summary>
[Collection("Game")]
public sealed class CameraFramingTests
{
    // Loads the first level in a window of the given size and gives the player `planks` during the
    // countdown, when racers stand still; the camera has settled by its end.
    private static BuildWorld Ready(int width, int height, int planks)
    {
        var w = new BuildWorld();
        w.Runtime.Screen.SetSize(width, height);
        w.IntoLevel();
        w.Click(UIManager.Instance!.PlayBtn!);
        PlayerController.Instance!.AddPlatform(planks);
        w.Host.StepSeconds(2.6f);
        return w;
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 40)]
    [InlineData(1280, 720, 110)]
    [InlineData(720, 1280, 0)]
    [InlineData(720, 1280, 110)]
    public void TheRacerItsColumnAndTheCourseAheadStayInThePictureAtAnyLoad(int width, int height, int planks)
    {
        using var w = Ready(width, height, planks);
        var cam = Camera.Main(w.Runtime)!;
        var player = PlayerController.Instance!;
        var feet = player.Node.Position;
        var stack = player.StackPhysics!.Stack;
        var top = stack.Count > 0 ? stack[^1].Position : feet + Vector3.UnitY * 1.8f;
        var ahead = feet + player.Node.Forward * 15f;
        foreach (var (what, at) in new[] { ("the racer's feet", feet), ("the column's top", top), ("the course 15 ahead", ahead) })
        {
            var s = cam.WorldToScreen(at);
            Assert.True(s.Z > cam.Near && s.X > width * 0.02f && s.X < width * 0.98f && s.Y > height * 0.02f && s.Y < height * 0.98f,
                $"{what} is out of the {width}x{height} picture at {s} with {planks} planks");
        }
        // The racer stands in the lower part of the picture, the course ahead above it.
        var f = cam.WorldToScreen(feet);
        Assert.True(f.Y < height * 0.52f, $"the racer stands at {f.Y:0} of {height} pixels from the bottom");
        Assert.True(cam.WorldToScreen(ahead).Y > f.Y + height * 0.1f);
    }

    [Fact]
    public void ThePlanksInFrontOfTheRacerAreSeeThroughAndGetTheirSkinBackWhenLaid()
    {
        using var w = Ready(1280, 720, 60);
        var player = PlayerController.Instance!;
        var see = player.Owner.Get<ColumnSeeThrough>()!;
        w.Host.Step();
        var faded = player.Platforms.Where(p => p.PlatformMesh!.Material!.Transparent).ToList();
        Assert.InRange(see.FadedCount, 3, 30);
        Assert.Equal(see.FadedCount, faded.Count);
        // The ones low on the column, in front of the racer's body; the top of the column stays solid.
        int index(Platform p) => player.StackPhysics!.Stack.IndexOf(p.Node);
        Assert.All(faded, p => Assert.True(index(p) < 30, $"plank {index(p)} of 60 is see-through"));
        var skin = player.Platforms.First(p => index(p) == 59).PlatformMesh!.Material!;
        Assert.False(skin.Transparent);

        // Thrown off at the end of a race, every plank has its own skin again.
        player.ThrowStacks();
        w.Host.Step();
        Assert.All(w.Runtime.FindAll<Platform>(), p => Assert.False(p.PlatformMesh!.Material!.Transparent));
    }
}
