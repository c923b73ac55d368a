using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The piggy bank's 3D preview of the skin it fills towards: one plank, drawn by its own camera.</summary>
public sealed class PlatformRenderPack : Behaviour
{
    /// <summary>The live preview.</summary>
    public static PlatformRenderPack? Instance { get; private set; }

    /// <summary>The previewed plank's renderer: takes the skin's material.</summary>
    public MeshRenderer? RenderTarget;

    /// <summary>What holds the previewed plank's mesh (in this engine, its renderer as well): takes the skin's mesh.</summary>
    public MeshRenderer? MeshTarget;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetPlatform(Mesh? PlatMesh, Material? PlatMat)
    {
        if (MeshTarget != null) MeshTarget.Mesh = PlatMesh;
        if (RenderTarget != null) RenderTarget.Material = PlatMat;
    }
}
