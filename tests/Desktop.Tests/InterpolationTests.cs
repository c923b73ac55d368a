using System.Numerics;
using PlankRacers.Desktop.Rendering;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>Physics-moved objects are drawn between their last two physics poses, children keeping their offset.</summary>
public class InterpolationTests
{
    [Fact]
    public void DrawnPoseFollowsTheBodyBetweenStepsAndCarriesChildRenderers()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var mover = new SceneObject(rt, "Mover");
        mover.Node.LocalScale = new Vector3(2f);
        var body = mover.Add<Body>(b => { b.UseGravity = false; b.IsKinematic = true; });
        mover.Add<BoxCollider>();
        var own = mover.Add<MeshRenderer>(r => r.Interpolate = true);
        var part = new SceneObject(rt, "Part", mover.Node);
        part.Node.LocalPosition = new Vector3(0f, 1f, 0f);
        var partRenderer = part.Add<MeshRenderer>(r => r.Interpolate = true);
        var still = new SceneObject(rt, "Still").Add<MeshRenderer>(r => r.Interpolate = true);
        host.Step();

        body.Velocity = new Vector3(5f, 0f, 0f); // 0.1 m per physics step
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        host.Step(10);
        Assert.NotEqual(body.InterpolatedPosition(0f), body.InterpolatedPosition(1f));

        foreach (var alpha in new[] { 0f, 0.5f, 1f })
        {
            var p = body.InterpolatedPosition(alpha);
            var q = body.InterpolatedRotation(alpha);
            var m = Interpolation.WorldMatrix(own, alpha);
            AssertClose(p, m.Translation);
            AssertClose(Vector3.Transform(Vector3.UnitZ * 2f, q), Vector3.TransformNormal(Vector3.UnitZ, m)); // scale kept
            // The child sits one local unit (two world units, by the scale) above the drawn body.
            AssertClose(p + Vector3.Transform(new Vector3(0f, 2f, 0f), q), Interpolation.WorldMatrix(partRenderer, alpha).Translation);
        }
        // Without a body, or without the flag, the node is drawn where it is.
        Assert.Equal(still.Node.WorldMatrix, Interpolation.WorldMatrix(still, 0.3f));
        own.Interpolate = false;
        Assert.Equal(mover.Node.WorldMatrix, Interpolation.WorldMatrix(own, 0.3f));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
