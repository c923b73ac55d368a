using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Views;

/// <summary>
/// Orientation check: the camera sits at the origin looking along +z, a red cube lies to the right
/// (+x), a green one above (+y) and at -x a yellow quad facing the camera under a blue one facing away, on a plain dark background without sky or fog.
/// </summary>
internal static class AxesView
{
    public static void Build(Runtime runtime)
    {
        runtime.Graphics.FogDensity = 0f;
        var cam = new SceneObject(runtime, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>(c => { c.DrawSky = false; c.Background = new Color(0.1f, 0.1f, 0.1f); });

        var sun = new SceneObject(runtime, "Sun");
        sun.Add<Light>();
        sun.Node.Rotation = MathX.LookRotation(new Vector3(0, -0.3f, 1f)); // lights the faces seen from the origin

        var box = Mesh.Box();
        Add(runtime, "Right", box, new Vector3(3f, 0f, 10f), new Color(1f, 0f, 0f));
        Add(runtime, "Up", box, new Vector3(0f, 3f, 10f), new Color(0f, 1f, 0f));

        // Two quads at -x: the lower one faces the camera, the upper one faces away and must be culled.
        var quad = Mesh.Quad();
        Add(runtime, "Facing", quad, new Vector3(-3f, -3f, 10f), new Color(1f, 1f, 0f));
        Add(runtime, "Away", quad, new Vector3(-3f, 0f, 10f), new Color(0f, 0f, 1f)).Node.Rotation = MathX.Heading(180f);
    }

    private static SceneObject Add(Runtime runtime, string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = new SceneObject(runtime, name);
        o.Node.Position = at;
        o.Node.LocalScale = new Vector3(2f);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, color) { Lit = false }; r.CastShadow = false; });
        return o;
    }
}
