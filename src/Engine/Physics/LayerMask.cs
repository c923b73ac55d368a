namespace PlankRacers.Engine;

/// <summary>A set of physics layers as 32 bits: bit i set means layer i is included.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Nothing = new(0);
    public static readonly LayerMask Everything = new(-1);
    /// <summary>Every layer except <see cref="Layers.IgnoreRaycast"/>.</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The layers with these names; unknown names are skipped.</summary>
    public static LayerMask Of(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>The layers with these indices; indices outside 0 to 31 are skipped.</summary>
    public static LayerMask OfLayers(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) if ((uint)l < Layers.Count) v |= 1 << l;
        return new LayerMask(v);
    }

    public LayerMask With(int layer) => (uint)layer < Layers.Count ? new LayerMask(Value | (1 << layer)) : this;
    public LayerMask Without(int layer) => (uint)layer < Layers.Count ? new LayerMask(Value & ~(1 << layer)) : this;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
