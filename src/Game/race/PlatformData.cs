using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>One plank skin: mesh, material and the icon on its skin button.</summary>
public sealed class PlatformData : ISharedAsset
{
    public Mesh? PlatformMesh;
    public Material? PlatformMat;
    public Sprite? Icon;
}
