/*
 * Build sets up the whole fixed scene in one call: camera, light and ground first, then the cubes,
 * each a scene object of its own whose renderer points at the one box mesh and material made
 * before the loop.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Views;

/// <summary>A thousand cubes sharing one mesh and material on a ground plane: the instancing workload.</summary>
internal static class CubesView
{
    public const int Count = 1000;

    public static void Build(Runtime runtime)
    {
        var cam = new SceneObject(runtime, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>();
        cam.Node.Position = new Vector3(0, 14, -30);
        cam.Node.LookAt(new Vector3(0, 0, 8));

        var sun = new SceneObject(runtime, "Sun");
        sun.Add<Light>(l => { l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.05f; });
        sun.Node.Rotation = MathX.Euler(50, -30, 0);

        var ground = new SceneObject(runtime, "Ground");
        ground.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Plane(80, 80, 1);
            r.Material = new Material("Ground", new Color(0.45f, 0.62f, 0.35f));
            r.CastShadow = false;
        });

        var box = Mesh.Box();
        var material = new Material("Crate", new Color(0.85f, 0.55f, 0.3f));
        // 40 × 25 grid, each cube a little turned so the lighting varies.
        for (int i = 0; i < Count; i++)
        {
            // Fills row by row: i = 45 gives x = 5, z = 1.
            int x = i % 40, z = i / 40;
            var cube = new SceneObject(runtime, "Cube");
            // Subtracting 19.5 centres the 40 columns, from x = -31.2 to 31.2; the 25 rows run
            // from z = -4 to 34.4.
            cube.Node.Position = new Vector3((x - 19.5f) * 1.6f, 0.5f, z * 1.6f - 4f);
            // The angle wraps at 90 degrees: cube 13 gets 94.9 - 90 = 4.9.
            cube.Node.Rotation = MathX.Heading(i * 7.3f % 90f);
            cube.Add<MeshRenderer>(r => { r.Mesh = box; r.Material = material; });
        }
    }
}
