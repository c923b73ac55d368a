using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// One plank: taken from its template's pool, carried under a racer's stack point (kinematic, collider
/// off), then either laid as a bridge tile (collider on, permanent for the level) or thrown off (a
/// free body that switches itself off 2.5 s later).
/// </summary>
public class Platform : PooledComponent
{
    /// <summary>Seconds a thrown plank flies before it goes back to its pool.</summary>
    public const float ThrowLifetime = 2.5f;

    /// <summary>The plank's solid collider: off while carried, on once laid.</summary>
    public BoxCollider? Col;
    /// <summary>Dust puff.</summary>
    public ParticleEffect? DropPs;
    /// <summary>The visible mesh; takes the skin's mesh and material.</summary>
    public MeshRenderer? PlatformMesh;
    /// <summary>The plank's own clip player ("Platform_pop").</summary>
    [NotCopied] public ClipPlayer? Anim;
    /// <summary>The plank's own rigid body.</summary>
    [NotCopied] public Body? rb;

    public Platform() { initialPoolSize = 1; }

    public override void ObjectInitiated()
    {
        rb = Sibling<Body>();
        if (rb != null) rb.IsKinematic = true;
        Anim = Sibling<ClipPlayer>();
        // Bind the pop clip to this copy now, while the pool is filled at the level's start: a stopped
        // clip leaves nothing changed, and laying the copy's first tile then allocates nothing.
        if (Anim != null && Anim.Play(PopClip)) Anim.Stop();
    }

    /// <summary>The clip played when the plank is laid.</summary>
    public const string PopClip = "Platform_pop";

    /// <summary>Called on the template: a plank from the pool under <paramref name="Parent"/> (its local
    /// placement kept), physics reset, skinned with <paramref name="Data"/>, collider off.</summary>
    public Platform? Create(Node Parent, PlatformData? Data)
    {
        var plank = Get<Platform>(Parent);
        if (plank == null) return null;
        plank.ResetPhysics();
        if (plank.PlatformMesh != null && Data != null)
        {
            if (Data.PlatformMesh != null) plank.PlatformMesh.Mesh = Data.PlatformMesh;
            if (Data.PlatformMat != null) plank.PlatformMesh.Material = Data.PlatformMat;
        }
        if (plank.Col != null) plank.Col.Enabled = false;
        return plank;
    }

    /// <summary>Zeroes the velocities and makes the body kinematic.</summary>
    public void ResetPhysics()
    {
        if (rb == null) return;
        rb.Enabled = true;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.IsKinematic = true;
    }

    /// <summary>Lays the plank as a bridge tile just under <paramref name="Position"/> (its top 5 % of its
    /// height below), turned like the racer that laid it.</summary>
    public void Drop(Vector3 Position, Quaternion Rot)
    {
        if (Col != null) Col.Enabled = true;
        Anim?.Play(PopClip);
        Node.SetParent(null, keepWorld: true);
        float height = Col != null ? Col.Size.Y * Node.LocalScale.Y : 0f;
        Node.Position = Position - Vector3.UnitY * (height / 2f * 1.1f);
        Node.Rotation = Rot;
        // A laid tile never moves again: without its body it is a static collider, and hundreds of
        // those cost nothing per step, where kinematic bodies never sleep.
        if (rb != null) rb.Enabled = false;
    }

    /// <summary>Throws the plank off with <paramref name="Force"/> × 1000 for one step and a random spin
    /// about its own side axis; it switches itself off <see cref="ThrowLifetime"/> seconds later.</summary>
    public void Throw(Vector3 Force)
    {
        Node.SetParent(null, keepWorld: true);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.AddForce(Force * 1000f, ForceMode.Force);
            int n = Runtime.Random.Range(0, 7);
            rb.AddTorque(Node.Right * n, ForceMode.VelocityChange);
        }
        CallLater(nameof(Deactive), ThrowLifetime);
    }

    /// <summary>Plays the dust puff (for clip events).</summary>
    public void PlayDropPs() => DropPs?.Play(true);

    /// <summary>Switches the plank off, handing it back to its pool.</summary>
    public void Deactive() => Owner.SetActive(false);
}
