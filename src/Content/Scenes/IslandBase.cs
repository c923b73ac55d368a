using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// The rock column under an island's edge tiles: in a raised environment the islands stand on it above
/// the lowered water; elsewhere it stays hidden. Only the look: the island's own box is the ground.
/// </summary>
internal static class IslandBase
{
    /// <summary>Lowest point of a base, world height: below the lowered water surface.</summary>
    public const float Bottom = -3.2f;

    /// <summary>The shared rock material of the bases.</summary>
    public static readonly Material Material = new("Island base", Color.FromHex("#9C5B33"));

    /// <summary>Adds a hidden base under <paramref name="tile"/> and the tile's <see cref="GroundTile"/>.</summary>
    public static void Add(Runtime rt, SceneObject tile, Mesh box, Material mat)
    {
        // The tile's box reaches down to the island's underside, 0.8 below the ground's top.
        float top = LevelScene.GroundTop - 1f;
        var b = new SceneObject(rt, "Base", tile.Node);
        b.Node.Position = new Vector3(tile.Node.Position.X, (top + Bottom) / 2f, tile.Node.Position.Z);
        // Slightly narrower than the tile, so its faces do not fight the tile's sides.
        b.Node.LocalScale = new Vector3(0.98f, top - Bottom, 0.98f);
        b.Add<MeshRenderer>(r => { r.Mesh = box; r.Material = mat; r.CastShadow = false; });
        b.SetActive(false);
        tile.Add<GroundTile>(g => g.Base = b);
    }
}
