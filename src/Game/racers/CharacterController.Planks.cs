using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// Picking planks up, carrying them as a column, laying them as bridge tiles and throwing them off.
public partial class CharacterController
{
    /// <summary>Stacks <paramref name="Count"/> new planks of the current skin under the stack point and
    /// raises <see cref="OnStackChange"/> once (also for 0).</summary>
    public virtual void AddPlatform(int Count)
    {
        Anim?.SetBool("HasStack", true);
        StackAnim?.Play("Stack_pop");
        for (int i = 0; i < Count; i++)
        {
            if (PlatformTemplate == null || StackPoint == null)
            {
                Log.Error($">>> ERROR : {this} has no plank template or stack point");
                break;
            }
            var plank = PlatformTemplate.Create(StackPoint, PlatData);
            if (plank == null) break;
            plank.Node.LocalPosition = Vector3.UnitY * ((StackCount - 1) * PlatformLength);
            plank.Node.LocalRotation = Quaternion.Identity;
            Platforms.Push(plank);
            StackPhysics?.AddToList(plank.Node);
        }
        RaiseOnStackChange(StackCount);
    }

    /// <summary>Lays the top plank under the racer's feet as a bridge tile: the racer stops falling and
    /// stands on it at <see cref="SeaLevel"/>.</summary>
    protected void LayPlatform()
    {
        if (rb != null) rb.Velocity = Vector3.Zero;
        IsJumping = false;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, SeaLevel, p.Z);
        var plank = Platforms.Pop();
        OnPlatformDrop();
        plank.Drop(Node.Position, Node.Rotation);
        if (Platforms.Count == 0) Anim?.SetBool("HasStack", false);
        Anim?.SetTrigger("Drop");
        StackPhysics?.RemoveList(plank.Node);
        RaiseOnStackChange(StackCount);
    }

    /// <summary>Throws every carried plank off forward, the top one hardest; raises no event.</summary>
    public void ThrowStacks()
    {
        StackPhysics?.ClearList();
        int n = StackCount;
        var rnd = Runtime.Random;
        for (int i = 0; i < n; i++)
        {
            var plank = Platforms.Pop();
            float r1 = rnd.Range(0.2f, 0.5f);
            float r2 = rnd.Range(-0.05f, 0.05f);
            plank.Throw(Node.Forward * ThrowFactor(i, n) + Vector3.UnitY * r1 + Node.Right * r2);
        }
    }

    /// <summary>The forward factor of the i-th plank thrown (top first) out of <paramref name="n"/>.</summary>
    public static float ThrowFactor(int i, int n) => (float)(n - i) / n + 0.3f;

    /// <summary>Planks made from now on take this skin; carried and laid planks keep theirs.</summary>
    public void SetPlatform(PlatformData? PlatData) => this.PlatData = PlatData;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Stack") || IsPushed) return;
        other.Owner.Node.Parent?.Owner.Get<Stack>()?.Collect();
        other.Owner.SetActive(false);
        AddPlatform(1);
    }
}
