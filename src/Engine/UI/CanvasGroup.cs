namespace PlankRacers.Engine;

/// <summary>
/// Opacity and pointer settings for an object and everything below it. Opacities multiply down the
/// tree. A group with opacity 0 or with <see cref="BlocksPointer"/> off lets the pointer through its
/// whole subtree; with <see cref="Interactable"/> off, buttons and fields below ignore the pointer
/// (they still block it).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity in [0, 1].</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    public bool Interactable = true;
    public bool BlocksPointer = true;

    /// <summary>The product of the opacities of every enabled group on <paramref name="obj"/> and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var n = obj.Node; n != null; n = n.Parent)
        {
            var g = n.Owner.Get<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="obj"/> or above is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var n = obj.Node; n != null; n = n.Parent)
        {
            var g = n.Owner.Get<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
