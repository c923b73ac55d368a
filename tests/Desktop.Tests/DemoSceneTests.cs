/*
 * Loads the demo scene in a headless host, clicks on and beside its button, and checks the
 * counter, its label and the crate's rotation.
 */
using System.Numerics;
using PlankRacers.Content.Demo;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The demo scene headless: its button counts clicks at the bottom right, and its crate turns.</summary>
public class DemoSceneTests
{
    [Fact]
    public void ButtonCountsClicksAndTheCrateTurns()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Add("Demo", DemoScene.Build);
        rt.Scenes.LoadNow(0);
        host.Step();
        var crate = rt.FindObject("Crate")!;
        var turnedFrom = crate.Node.Rotation;

        var counter = rt.Find<ClickCounter>()!;
        var label = counter.Owner.GetInChildren<Text>()!;
        var centre = counter.Owner.Get<UiRect>()!.ScreenRect.Center;
        // Screen Y counts from the bottom, so the bottom right corner means a large X and a small
        // Y.
        Assert.True(centre.X > rt.Screen.Width * 0.75f && centre.Y < rt.Screen.Height * 0.25f, $"button at {centre}");

        host.Click(centre);
        host.Click(centre);
        host.Click(new Vector2(10f, 10f)); // beside it
        Assert.Equal(2, counter.Clicks);
        Assert.Equal("Clicks: 2", label.Value);
        // Nothing calls Step after the first rotation was read, so the frames that turn the crate
        // come from the clicks.
        Assert.True(MathX.Angle(turnedFrom, crate.Node.Rotation) > 1f, "the crate did not turn");
    }
}
