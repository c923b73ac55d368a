/*
 * Checks how a racer's looks reach the screen: a name tag that keeps facing the camera, an event
 * label, and a tag's name and picture. Each test builds a small TestWorld, attaches the component
 * under test to scene objects and reads the result back from the node, text or image it drives.
 * The tag and label tests step the world first, because they look at what the components do in a
 * frame; the name and picture are read straight after the call.
 */
using System.Numerics;
using PlankRacers.Engine;
using Xunit;

namespace PlankRacers.Game.Tests.Rivals;

[Collection("Game")]
public class LooksTests
{
    [Theory]
    [InlineData(0f, 5f, -10f, 0f)]
    [InlineData(8f, 12f, 9f, 0f)]
    [InlineData(-3f, -2f, 4f, 0f)]
    [InlineData(0f, 5f, -10f, 180f)]
    [InlineData(8f, 12f, 9f, 180f)]
    public void ATagKeepsItsForwardAxisOnTheCameraOrTurnedAwayByItsOffset(float cx, float cy, float cz, float yaw)
    {
        using var w = new TestWorld();
        w.Build(levels: 1, first: 1, setup: new LevelSetup { WithPlayer = false });
        var cam = w.Runtime.FindObject("Main Camera")!;
        // The racer is turned by 70 so that a tag which merely inherited its parent's rotation
        // would fail the check.
        var racer = new SceneObject(w.Runtime, "Racer");
        racer.Node.Position = new Vector3(1f, 0f, 2f);
        racer.Node.Rotation = MathX.Heading(70f);
        var tag = new SceneObject(w.Runtime, "Tag", racer.Node);
        tag.Node.LocalPosition = new Vector3(0, 2.4f, 0);
        tag.Add<BillBoardEffect>(b => b.RotationOffset = new Vector3(0f, yaw, 0f));
        cam.Node.Position = new Vector3(cx, cy, cz);
        w.Step();
        var toCamera = Vector3.Normalize(cam.Node.Position - tag.Node.Position);
        // The dot product of two unit vectors is 1 when they point the same way and -1 when
        // opposed, so a yaw offset of 180 expects -1.
        float expected = yaw == 0f ? 1f : -1f;
        Assert.True(MathF.Abs(Vector3.Dot(tag.Node.Forward, toCamera) - expected) < 1e-4f, $"forward {tag.Node.Forward}, to camera {toCamera}");
        Assert.True(tag.Node.Up.Y > 0f, "the tag stays upright");

        // It follows the camera as it moves.
        cam.Node.Position = new Vector3(-cx, cy + 1f, -cz);
        w.Step();
        toCamera = Vector3.Normalize(cam.Node.Position - tag.Node.Position);
        Assert.True(MathF.Abs(Vector3.Dot(tag.Node.Forward, toCamera) - expected) < 1e-4f);
    }

    [Fact]
    public void AnEventTextIsEmptyUntilAnEventSetsIt()
    {
        using var w = new TestWorld();
        var canvas = Ui.ScreenCanvas(w.Runtime, "Canvas", new Vector2(800, 600), 0.5f);
        var text = Ui.Text(canvas, "Label", "placeholder");
        var set = text.Owner.Add<AnimTextSet>();
        // The first frame is what replaces "placeholder" with the empty text; SetText below shows
        // without another frame.
        w.Step();
        Assert.Equal("", text.Value);
        set.SetText("GO!");
        Assert.Equal("GO!", text.Value);
    }

    [Fact]
    public void NameAndPictureGoOnTheTag()
    {
        using var w = new TestWorld();
        var o = new SceneObject(w.Runtime, "Racer");
        var canvas = Ui.WorldCanvas(o.Node, "NameTag", new Vector2(300, 60));
        var name = Ui.Text(canvas, "Name", "");
        var picture = Ui.Image(canvas, "Badge", Color.White);
        var racer = o.Add<AIController>(c => { c.Name_txt = name; c.Tag_img = picture; });
        var sprite = new Sprite("badge", Texture.Solid("b", Color.White));
        racer.SetPlayerInfo("Kiki", sprite);
        Assert.Equal(("Kiki", "Kiki", sprite), (racer.CharacterName, name.Value, picture.Sprite));
        // A null sprite has to clear the earlier badge, not leave it standing.
        racer.SetPlayerInfo("Player", null);
        Assert.Null(picture.Sprite);
    }
}
