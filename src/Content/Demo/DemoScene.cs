/*
 * Fills a runtime with one self-contained scene. Build sets the sky, fog and ambient light on the
 * runtime's graphics, then creates the camera, the sun, the scenery and a particle emitter as
 * scene objects, and hands over to DemoUi for the interface. Solid makes the mesh objects, which
 * share a few meshes and get their size from the node's scale. Nothing is returned or remembered
 * here, so a second call would build a second set.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Demo;

/// <summary>
/// A small island scene that shows the window, renderer and UI work until the game's scenes exist:
/// a grassy island on a sandy shore over animated water, a plank jetty, a few trees and posts, a
/// turning crate, the sun, a sky gradient with fog, and a button that counts clicks.
/// </summary>
public static class DemoScene
{
    public static void Build(Runtime runtime)
    {
        var g = runtime.Graphics;
        g.SkyTop = new Color(0.29f, 0.53f, 0.88f);
        g.SkyHorizon = new Color(0.82f, 0.9f, 0.97f);
        // Takes the horizon colour, so it has to follow the line above; distant water then fades
        // into the sky instead of ending at a visible edge.
        g.FogColor = g.SkyHorizon;
        g.FogDensity = 0.012f;
        g.Ambient = new Color(0.52f, 0.56f, 0.66f);

        var cam = new SceneObject(runtime, "Main Camera") { Tag = "MainCamera" };
        cam.Add<Camera>(c => { c.FieldOfView = 50f; c.Far = 400f; });
        cam.Node.Position = new Vector3(-3.5f, 6.5f, -15f);
        // Aims from the position just set, so moving the camera means setting the position first.
        cam.Node.LookAt(new Vector3(1f, 0.3f, 3f));

        var sun = new SceneObject(runtime, "Sun");
        sun.Add<Light>(l => { l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 0.85f; l.ShadowStrength = 0.55f; });
        sun.Node.Rotation = MathX.Euler(48f, 35f, 0f);

        var box = Mesh.Box();
        var wood = new Material("Demo planks", new Color(0.78f, 0.56f, 0.36f), DemoTextures.Wood());

        // Water all round, with the island's shore, grass and a plank jetty.
        var water = new Material("Demo water", new Color(0.16f, 0.52f, 0.68f), DemoTextures.Water())
        {
            Water = true, Tiling = new Vector2(30f, 30f),
        };
        Solid(runtime, "Water", Mesh.Plane(240f, 240f, 96), water, new Vector3(0, -0.35f, 0), Vector3.One, shadow: false);
        var sand = new Material("Demo sand", new Color(0.93f, 0.84f, 0.64f), DemoTextures.Sand()) { Tiling = new Vector2(6f, 4f) };
        Solid(runtime, "Shore", box, sand, new Vector3(0, -0.4f, 2f), new Vector3(17f, 0.8f, 13f), shadow: false);
        var grass = new Material("Demo grass", new Color(0.42f, 0.68f, 0.3f), DemoTextures.Grass()) { Tiling = new Vector2(4f, 3f) };
        // With a box one unit high, the grass tops out at 0.05 and the sand at 0, so the two faces
        // never coincide and flicker; the water at -0.35 lies below both.
        Solid(runtime, "Island", box, grass, new Vector3(0, -0.2f, 2.5f), new Vector3(14f, 0.5f, 10.5f), shadow: false);

        for (int i = 0; i < 9; i++)
        {
            var plank = Solid(runtime, "Jetty plank", box, wood, new Vector3(8.1f + i * 0.62f, -0.12f, -1.2f + (i % 2) * 0.04f),
                new Vector3(0.55f, 0.12f, 2.1f), shadow: false);
            // A repeatable scatter instead of random numbers: i * 37 % 7 runs 0, 2, 4, 6, 1, 3, 5
            // and starts again, so the headings stay within -2.4 and 2.4 and neighbours differ.
            // Plank 1 gets (2 - 3) * 0.8 = -0.8.
            plank.Node.Rotation = MathX.Heading((i * 37 % 7 - 3) * 0.8f);
        }
        // Integer division and remainder turn i into the corners of a rectangle: x is 8.4 or 12.8,
        // z is -2.2 or -0.2.
        for (int i = 0; i < 4; i++)
            Solid(runtime, "Jetty post", Mesh.Cylinder(16), wood, new Vector3(8.4f + (i / 2) * 4.4f, -0.3f, -2.2f + (i % 2) * 2f),
                new Vector3(0.22f, 1.2f, 0.22f), shadow: true);

        // Trees: trunks and round crowns.
        var bark = new Material("Demo bark", new Color(0.45f, 0.31f, 0.2f));
        var leaves = new Material("Demo leaves", new Color(0.3f, 0.58f, 0.26f));
        var trunk = Mesh.Cylinder(12);
        var crown = Mesh.Sphere(20, 12);
        Vector3[] trees = { new(-4.5f, 0, 5.5f), new(-5.8f, 0, 2.2f), new(4.8f, 0, 6f), new(-2.2f, 0, 7f), new(2.5f, 0, 5.2f) };
        foreach (var t in trees)
        {
            // Size from 0.85 up to 1.25, taken from the fraction of x * 13.1 so a tree looks the
            // same on every run. Adding 1 before the second remainder keeps negative x in range:
            // -4.5 gives -58.95, then -0.95, then 0.05, so k is 0.87.
            float k = 0.85f + (t.X * 13.1f % 1f + 1f) % 1f * 0.4f;
            Solid(runtime, "Trunk", trunk, bark, t + new Vector3(0, 0.9f * k, 0), new Vector3(0.3f, 1.8f * k, 0.3f), shadow: true);
            Solid(runtime, "Crown", crown, leaves, t + new Vector3(0, 2.3f * k, 0), new Vector3(1.9f * k, 1.7f * k, 1.9f * k), shadow: true);
        }

        // A few capsule figures standing about, and the turning crate at the centre.
        Color[] shirts = { new(0.92f, 0.3f, 0.28f), new(0.25f, 0.5f, 0.92f), new(0.98f, 0.78f, 0.2f) };
        var capsule = Mesh.Capsule();
        for (int i = 0; i < shirts.Length; i++)
            Solid(runtime, "Figure", capsule, new Material("Demo figure", shirts[i]), new Vector3(-2.5f + i * 1.4f, 0.6f, -1.5f - (i % 2) * 0.8f),
                new Vector3(0.55f, 0.6f, 0.55f), shadow: true);

        var crate = Solid(runtime, "Crate", box, wood, new Vector3(2.2f, 1.1f, 0.5f), new Vector3(1.4f), shadow: true);
        crate.Node.Rotation = MathX.Euler(0, 20, 0);
        crate.Add<Spinner>();

        var glow = new Material("Demo beacon", new Color(1f, 0.85f, 0.45f)) { Emission = new Color(0.55f, 0.4f, 0.1f) };
        var beacon = Solid(runtime, "Beacon", Mesh.Sphere(16, 10), glow, new Vector3(13.2f, 1.1f, -2.2f), new Vector3(0.45f), shadow: false);

        // Warm sparks rising from the beacon, fading as they go.
        var sparks = new SceneObject(runtime, "Beacon sparks");
        // Copied once, not parented: the sparks don't inherit the beacon's 0.45 scale, and they
        // stay put if the beacon is moved later.
        sparks.Node.Position = beacon.Node.Position;
        sparks.Node.Rotation = MathX.Euler(-90f, 0f, 0f); // the cone opens upwards
        sparks.Add<ParticleEffect>(p =>
        {
            // At 18 a second living at most 2 seconds, about 36 sparks are alive at once, so the
            // cap of 64 leaves room; raise it along with the rate or lifetime.
            p.Loop = true; p.Duration = 2f; p.RateOverTime = 18f; p.MaxParticles = 64;
            p.StartLifetime = new FloatRange(1.2f, 2f); p.StartSpeed = new FloatRange(0.6f, 1.4f);
            p.StartSize = new FloatRange(0.12f, 0.25f); p.ConeAngle = 30f; p.Radius = 0.2f; p.Gravity = -0.3f;
            p.StartColor = new Color(1f, 0.75f, 0.35f);
            p.ColorOverLife = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
            p.Space = SimulationSpace.World; p.Additive = true;
        });

        DemoUi.Build(runtime);
    }

    /// <summary>
    /// Returns the object so that callers can turn it or add components, as the planks and the
    /// crate do.
    /// </summary>
    private static SceneObject Solid(Runtime runtime, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool shadow)
    {
        var o = new SceneObject(runtime, name);
        o.Node.Position = position;
        o.Node.LocalScale = scale;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.CastShadow = shadow; });
        return o;
    }
}
