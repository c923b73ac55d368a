using System.Numerics;
using PlankRacers.Content.Racers;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;

namespace PlankRacers.Content.Finish;

/// <summary>
/// Walls an empty-handed jumper can grab and climb: in every gap between two islands, a block rises out
/// of the water beside the lane a little past the near shore (on the side away from the far island, so
/// the lane bends away from it), its top within reach of a jump from the water's edge. On top it carries
/// the climber part of the way across. Bridging racers keep to the lane and pass beside it.
/// </summary>
public static class ClimbWalls
{
    /// <summary>Height of a wall's top above the water, world units.</summary>
    public const float Top = 3f;
    /// <summary>Distance from the near shore to the wall's face, world units.</summary>
    public const float FromShore = 2f;
    /// <summary>Distance from the lane's centre line to the wall's centre, world units.</summary>
    public const float Aside = 3.2f;
    /// <summary>Full size of a wall: across, up, along.</summary>
    public static readonly Vector3 Size = new(2f, Top + 1f, 4f);

    /// <summary>The wall blocks for a course (centre of each base, under the water).</summary>
    internal static List<Vector3> Places(Course course)
    {
        var places = new List<Vector3>();
        for (int i = 0; i + 1 < course.Islands.Length; i++)
        {
            var a = course.Islands[i];
            var b = course.Islands[i + 1];
            float gap = b.StartZ - a.EndZ;
            if (gap < FromShore + Size.Z) continue;
            float side = MathF.Abs(a.X - b.X) < 0.01f ? (i % 2 == 0 ? 1f : -1f) : MathF.Sign(a.X - b.X);
            places.Add(new Vector3(a.X + side * Aside, Top - Size.Y, a.EndZ + FromShore + Size.Z / 2f));
        }
        return places;
    }

    internal static void Build(Runtime rt, Course course, ContentAssets assets)
    {
        foreach (var at in Places(course))
        {
            var wall = new SceneObject(rt, "ClimbWall") { Tag = "Wall", Layer = RacerTemplates.GroundLayer };
            wall.Node.Position = at + new Vector3(0, Size.Y / 2f, 0);
            wall.Add<BoxCollider>(c => c.Size = Size);
            var look = new SceneObject(rt, "Look", wall.Node);
            look.Node.LocalScale = Size;
            look.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.WallMat; });
            var top = new SceneObject(rt, "Top", wall.Node);
            top.Node.LocalPosition = new Vector3(0, Size.Y / 2f + 0.01f, 0);
            top.Node.LocalScale = new Vector3(Size.X, 0.02f, Size.Z);
            top.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.TilesMat; r.CastShadow = false; });
        }
    }
}
