using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Finish;

/// <summary>
/// Drawing only: a multiplier stand's sign flashes when the player reaches it and then dims, so the row
/// ahead stays bright and the stands already won read as passed.
/// </summary>
public sealed class StandLook : Behaviour
{
    /// <summary>The sign's renderer, with the bright material it starts with.</summary>
    public MeshRenderer? Face;
    /// <summary>The dimmed material of a passed stand.</summary>
    public Material? Passed;
    /// <summary>Seconds the sign flashes before it dims.</summary>
    public float FlashSeconds = 0.25f;

    [NotCopied] private MultiplierStand? stand;
    [NotCopied] private Material? bright;
    [NotCopied] private float flash = -1f;

    protected override void OnCreate()
    {
        stand = Owner.Get<MultiplierStand>();
        bright = Face?.Material;
    }

    protected override void OnFrame()
    {
        if (stand == null || Face == null || bright == null) return;
        if (!stand.HasBeenActivated)
        {
            flash = -1f;
            Face.Material = bright;
            return;
        }
        if (flash < 0f) flash = FlashSeconds;
        flash = MathF.Max(flash - Time.UnscaledDeltaTime, 0f);
        Face.Material = flash > 0f ? bright : Passed ?? bright;
        // The flash: the sign pops up a little and settles as it dims.
        float k = flash / FlashSeconds;
        Face.Node.LocalScale = new System.Numerics.Vector3(Face.Node.LocalScale.X, 0.08f * (1f + 1.5f * k), Face.Node.LocalScale.Z);
    }
}
