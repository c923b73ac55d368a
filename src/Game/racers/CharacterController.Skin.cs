namespace PlankRacers.Game;

// Changing the plank skin of a racer that already carries planks.
public partial class CharacterController
{
    /// <summary>Planks made from now on take <paramref name="skin"/>, and so do the planks carried now (a
    /// racer waiting at the start with its starting planks shows the new skin at once). Laid planks keep theirs.</summary>
    public void WearSkin(PlatformData? skin)
    {
        if (skin == null) return;
        PlatData = skin;
        foreach (var plank in Platforms)
        {
            var r = plank.PlatformMesh;
            if (r == null) continue;
            if (skin.PlatformMesh != null) r.Mesh = skin.PlatformMesh;
            if (skin.PlatformMat != null) r.Material = skin.PlatformMat;
        }
    }
}
