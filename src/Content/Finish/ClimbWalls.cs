using System.Numerics;
using PlankRacers.Content.Racers;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;

namespace PlankRacers.Content.Finish;

/// <summary>
/// Walls an empty-handed jumper can grab and climb, as the level file places them: bevelled sandstone
/// blocks (<see cref="WallLook"/>) rising out of the water a little past a shore, their top within reach
/// of a jump from the water's edge. On top a wall carries the climber part of the way across the gap.
/// </summary>
public static class ClimbWalls
{
    /// <summary>Usual height of a wall's top above the water, world units.</summary>
    public const float Top = 3f;
    /// <summary>Usual distance from the water's edge (the end of the island's shore slope) to the wall's
    /// face, world units: a jump from there meets the face on its way up.</summary>
    public const float FromShore = 2f;

    internal static void Build(Runtime rt, Course course, ContentAssets assets)
    {
        foreach (var w in course.Walls)
        {
            var size = w.Size;
            var wall = new SceneObject(rt, "ClimbWall") { Tag = "Wall", Layer = RacerTemplates.GroundLayer };
            wall.Node.Position = w.Centre;
            wall.Add<BoxCollider>(c => c.Size = size);
            var look = new SceneObject(rt, "Look", wall.Node);
            // The look reaches below the lowered water of a raised environment.
            float extra = MathF.Max(0f, w.Bottom - IslandBase.Bottom);
            look.Node.LocalPosition = new Vector3(0f, -extra / 2f, 0f);
            var lookSize = size + new Vector3(0f, extra, 0f);
            look.Add<MeshRenderer>(r => { r.Mesh = WallLook.For(lookSize); r.Material = WallLook.Stone; });
            var top = new SceneObject(rt, "Top", wall.Node);
            top.Node.LocalPosition = new Vector3(0, size.Y / 2f + 0.01f, 0);
            // Inside the bevels round the top's edges.
            top.Node.LocalScale = new Vector3(size.X - WallLook.Bevel * 2f, 0.02f, size.Z - WallLook.Bevel * 2f);
            top.Add<MeshRenderer>(r => { r.Mesh = assets.Box; r.Material = assets.TilesMat; r.CastShadow = false; });
        }
    }
}
