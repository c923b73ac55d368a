namespace PlankRacers.Engine;

/// <summary>What an <see cref="Animator"/> does about its bones' pose while nothing it poses is seen.</summary>
public enum AnimatorCulling
{
    /// <summary>Build and write the pose every frame, seen or not.</summary>
    AlwaysPose,

    /// <summary>
    /// While none of the mesh renderers under the bone root is visible (<see cref="MeshRenderer.IsVisible"/>),
    /// neither build nor write the pose. States, parameters, transitions, state behaviours, normalised times and
    /// root motion run exactly as ever. The pose is written again as soon as one of those renderers comes into
    /// view: in the draw that first sees it, before it is drawn.
    /// </summary>
    PoseWhenVisible,
}

// Leaving the pose alone while nobody can see it.
public sealed partial class Animator
{
    private AnimatorCulling? culling;

    [NotCopied] private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    [NotCopied] private Action<MeshRenderer>? onSeen;
    [NotCopied] private bool poseSkipped;

    // One gathering list per thread (runtimes step on their own threads in tests).
    [ThreadStatic] private static List<MeshRenderer>? scratch;

    /// <summary>What this animator does about its pose out of view; unless set, its controller's
    /// <see cref="AnimatorController.Culling"/>.</summary>
    public AnimatorCulling Culling
    {
        get => culling ?? controller?.Culling ?? AnimatorCulling.AlwaysPose;
        set => culling = value;
    }

    /// <summary>True when the last update left the bones as they were because nothing under the bone root was
    /// seen; false once the pose has been written again.</summary>
    public bool IsPoseSkipped => poseSkipped;

    /// <summary>The mesh renderers whose visibility decides whether the pose is written: those under the bone root
    /// (active or not) when the skeleton was bound. Call <see cref="RefreshRenderers"/> after adding parts to the
    /// model under a live animator.</summary>
    public IReadOnlyList<MeshRenderer> WatchedRenderers { get { EnsureBound(); return renderers; } }

    /// <summary>Looks again for the mesh renderers under the bone root.</summary>
    public void RefreshRenderers()
    {
        EnsureBound();
        WatchRenderers();
    }

    private void WatchRenderers()
    {
        Unwatch();
        if (!IsAttached) return;
        var root = BoneRoot ?? Node;
        var found = scratch ??= new List<MeshRenderer>(128);
        root.Owner.GetAllInChildren(includeInactive: true, into: found);
        renderers = found.Count == 0 ? Array.Empty<MeshRenderer>() : found.ToArray();
        found.Clear();
        onSeen ??= OnRendererSeen;
        foreach (var r in renderers) r.BecameVisible += onSeen;
    }

    private void Unwatch()
    {
        if (onSeen != null)
            foreach (var r in renderers) r.BecameVisible -= onSeen;
        renderers = Array.Empty<MeshRenderer>();
    }

    /// <summary>Whether this update builds and writes the pose. An animator with no renderers to judge by always
    /// poses: its bones may be all there is of it.</summary>
    private bool ShouldPose()
    {
        if (Culling == AnimatorCulling.AlwaysPose || renderers.Length == 0) return true;
        if (!Runtime.Graphics.SawAnything(Time)) return false;
        long since = Time.FrameCount - 1;
        var list = renderers;
        for (int i = 0; i < list.Length; i++)
        {
            long seen = list[i].VisibleFrame;
            if (seen >= 0 && seen >= since) return true;
        }
        return false;
    }

    /// <summary>A watched renderer came into view in this frame's draw: catch the bones up before it is drawn.</summary>
    private void OnRendererSeen(MeshRenderer renderer)
    {
        if (!poseSkipped || !IsAttached || Owner.IsDestroyed || !IsActiveAndEnabled) return;
        poseSkipped = false;
        ApplyPose();
    }

    protected internal override void OnDestroy() => Unwatch();
}
