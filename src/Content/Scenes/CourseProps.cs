/*
 * Turns each prop of a course into a root object with a few mesh parts under it, all gathered
 * below one "Props" holder. Build sets the root's place, turn and scale, then picks the parts by
 * kind; Part makes one piece in the root's own frame, so the shapes are written once at scale 1
 * around the origin. The materials are static and shared by all the pieces that use them.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// The scenery a level file places: trees and palms on the islands, rocks, reeds and buoys in the
/// water, crates by the lane. Primitive shapes only, with no colliders and no behaviour: racers and the
/// shortcut probes pass through them.
/// </summary>
internal static class CourseProps
{
    /// <summary>
    /// Used by tree trunks and palm trunks alike, so a new colour here changes both.
    /// </summary>
    private static readonly Material Bark = new("Prop bark", Color.FromHex("#7A4E2D"));
    private static readonly Material Leaves = new("Prop leaves", Color.FromHex("#3FA34D"));
    private static readonly Material PalmLeaves = new("Prop palm leaves", Color.FromHex("#58B84A"));
    private static readonly Material Stone = new("Prop stone", Color.FromHex("#8D8F96"));
    private static readonly Material Reed = new("Prop reed", Color.FromHex("#8DBF5A"));
    private static readonly Material BuoyRed = new("Prop buoy red", Color.FromHex("#E8453C"));
    private static readonly Material BuoyWhite = new("Prop buoy white", Color.FromHex("#F5F5F0"));
    private static readonly Material Crate = new("Prop crate", Color.FromHex("#C8924E"));

    public static void Build(Runtime rt, Course course, ContentAssets a)
    {
        // A course without props gets no empty holder.
        if (course.Props.Length == 0) return;
        var holder = new SceneObject(rt, "Props");
        foreach (var p in course.Props)
        {
            // Decided by the prop's centre alone: over an island it stands at the ground's top,
            // elsewhere at height 0, the water.
            bool onGround = course.OverGround(p.X, p.Z);
            var root = new SceneObject(rt, "Prop " + p.Kind, holder.Node);
            root.Node.Position = new Vector3(p.X, onGround ? LevelScene.GroundTop : 0f, p.Z);
            root.Node.Rotation = MathX.Heading(p.Heading);
            root.Node.LocalScale = new Vector3(p.Scale);
            switch (p.Kind)
            {
                case "tree":
                    // An upright's centre height is half its y size, here 0.7 for 1.4; change the
                    // two together.
                    Part(rt, root, a.Cylinder, Bark, new Vector3(0, 0.7f, 0), new Vector3(0.3f, 1.4f, 0.3f));
                    Part(rt, root, a.Sphere, Leaves, new Vector3(0, 1.9f, 0), new Vector3(1.6f, 1.5f, 1.6f));
                    Part(rt, root, a.Sphere, Leaves, new Vector3(0.3f, 2.6f, 0.1f), new Vector3(1.0f, 0.9f, 1.0f));
                    break;
                case "palm":
                    Part(rt, root, a.Cylinder, Bark, new Vector3(0, 1.3f, 0), new Vector3(0.22f, 2.6f, 0.22f));
                    for (int i = 0; i < 5; i++)
                    {
                        var leaf = Part(rt, root, a.Box, PalmLeaves, new Vector3(0, 2.6f, 0), new Vector3(0.35f, 0.06f, 1.6f));
                        // Five leaves 72 degrees apart fill the full circle.
                        leaf.Node.LocalRotation = MathX.Euler(18f, i * 72f, 0f);
                        // Replaces the position given to Part. The 0.7 offset is turned by the
                        // leaf's own rotation, so the rotation must be set first; it pushes each
                        // leaf outwards from the trunk's top.
                        leaf.Node.LocalPosition = new Vector3(0, 2.6f, 0) + Vector3.Transform(new Vector3(0, 0, 0.7f), leaf.Node.LocalRotation);
                    }
                    break;
                case "rock":
                    // Half sunk: the same shape on land and in the water.
                    Part(rt, root, a.Sphere, Stone, new Vector3(0, 0.15f, 0), new Vector3(1.6f, 1.0f, 1.3f));
                    Part(rt, root, a.Sphere, Stone, new Vector3(0.6f, 0.05f, 0.4f), new Vector3(0.8f, 0.6f, 0.7f));
                    break;
                case "buoy":
                    Part(rt, root, a.Cylinder, BuoyRed, new Vector3(0, 0.25f, 0), new Vector3(0.7f, 0.5f, 0.7f));
                    Part(rt, root, a.Cylinder, BuoyWhite, new Vector3(0, 0.65f, 0), new Vector3(0.45f, 0.3f, 0.45f));
                    Part(rt, root, a.Sphere, BuoyRed, new Vector3(0, 0.95f, 0), new Vector3(0.3f, 0.3f, 0.3f));
                    break;
                case "reeds":
                    for (int i = 0; i < 6; i++)
                    {
                        float ang = i * 1.7f;
                        // Steps of 1.7 radians, about 97 degrees, give six different spots on a
                        // ring of radius 0.35. Centre heights of 0.45, 0.55 and 0.65 are half the
                        // lengths 0.9, 1.1 and 1.3 below, and nothing is random, so reeds look
                        // alike in every build.
                        var at = new Vector3(MathF.Cos(ang) * 0.35f, 0.45f + (i % 3) * 0.1f, MathF.Sin(ang) * 0.35f);
                        Part(rt, root, a.Cylinder, Reed, at, new Vector3(0.06f, 0.9f + (i % 3) * 0.2f, 0.06f));
                    }
                    break;
                case "crate":
                    Part(rt, root, a.Box, Crate, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f));
                    // The lower crate's top is at 0.8, and 1.05 less half of 0.5 is 0.8, so the
                    // small one rests on it.
                    Part(rt, root, a.Box, Crate, new Vector3(0.15f, 1.05f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f));
                    break;
            }
        }
    }

    /// <summary>
    /// Position and size are local to root, so a piece follows the prop's heading and scale. The
    /// object is returned for callers that adjust it further, as the palm does.
    /// </summary>
    private static SceneObject Part(Runtime rt, SceneObject root, Mesh mesh, Material mat, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(rt, "Part", root.Node);
        o.Node.LocalPosition = at;
        o.Node.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
        return o;
    }
}
