using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>Something a rect lays itself out in: a parent rect or a canvas.</summary>
internal interface IRectParent
{
    /// <summary>Brings the cached layout up to date (cheap when nothing changed).</summary>
    void EnsureLayout();

    /// <summary>Bumped each time the laid-out rect or its mapping changes.</summary>
    int LayoutRevision { get; }

    /// <summary>The rect in its own layout space (children anchor to it).</summary>
    RectF LayoutRect { get; }

    /// <summary>Maps own layout space to canvas units: canvas = offset + scale * local.</summary>
    Vector2 MapOffset { get; }
    Vector2 MapScale { get; }

    Canvas? OwningCanvas { get; }
}

/// <summary>
/// The placement of a widget inside its parent rect (the nearest ancestor rect, or the canvas):
/// anchors (fractions 0..1 of the parent rect), pivot (fraction of its own rect), anchored position
/// (pivot offset from the anchor point, canvas units) and size delta (size beyond the anchors' span,
/// canvas units). The node's local x/y scale scales the rect about its pivot; node position and
/// rotation are not used by UI. Layout is computed lazily when read and cached until this rect, an
/// ancestor, the canvas or the window size changes, so setters take effect at once.
/// </summary>
public sealed class UiRect : Component, IRectParent
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    [NotCopied] private int selfVersion = 1;
    [NotCopied] private int seenSelfVersion;
    [NotCopied] private IRectParent? seenParent;
    [NotCopied] private int seenParentRevision = -1;
    [NotCopied] private int seenNodeVersion = -1;
    [NotCopied] private bool computedOnce;
    [NotCopied] private RectF layoutRect;
    [NotCopied] private RectF canvasRect;
    [NotCopied] private Vector2 mapOffset;
    [NotCopied] private Vector2 mapScale = Vector2.One;
    [NotCopied] private Canvas? canvas;
    [NotCopied] private int revision;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; selfVersion++; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; selfVersion++; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; selfVersion++; } } }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; selfVersion++; } } }

    /// <summary>Size beyond the span of the anchors, in canvas units (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; selfVersion++; } } }

    /// <summary>Offset of the bottom-left corner from the min anchor (canvas units).</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the top-right corner from the max anchor (canvas units).</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public UiRect SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; return this; }

    /// <summary>Fills the parent with the given insets (canvas units): left, bottom, right, top.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors a fixed-size rect at one point of the parent (anchor = pivot = <paramref name="at"/>).</summary>
    public UiRect Place(Vector2 at, Vector2 size, Vector2 position = default)
    {
        AnchorMin = at; AnchorMax = at; Pivot = at;
        SizeDelta = size; AnchoredPosition = position;
        return this;
    }

    /// <summary>The laid-out rect in canvas units (origin bottom left of the canvas, y up), scale included.</summary>
    public RectF Rect { get { EnsureLayout(); return canvasRect; } }

    /// <summary>The rect in the parent's layout space, before this node's scale (what layouts work with).</summary>
    public RectF LocalRect { get { EnsureLayout(); return layoutRect; } }

    /// <summary>The laid-out rect in window pixels (origin bottom left, y up); canvas units when outside a canvas.</summary>
    public RectF ScreenRect
    {
        get
        {
            EnsureLayout();
            return canvas == null ? canvasRect : canvas.ToScreen(canvasRect);
        }
    }

    /// <summary>Product of the node scales from the canvas down to this rect (x, y).</summary>
    public Vector2 LossyScale { get { EnsureLayout(); return mapScale; } }

    /// <summary>The canvas this rect belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas { get { EnsureLayout(); return canvas; } }

    /// <summary>True when the window pixel <paramref name="pixel"/> lies in <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => ScreenRect.Contains(pixel);

    // ---- IRectParent -----------------------------------------------------------------------

    int IRectParent.LayoutRevision { get { return revision; } }
    RectF IRectParent.LayoutRect => layoutRect;
    Vector2 IRectParent.MapOffset => mapOffset;
    Vector2 IRectParent.MapScale => mapScale;
    Canvas? IRectParent.OwningCanvas => canvas;

    /// <summary>Recomputes the rect if it, an ancestor, the canvas or the window changed.</summary>
    public void EnsureLayout()
    {
        if (!IsAttached) { if (!computedOnce || seenSelfVersion != selfVersion) Compute(null); return; }

        // A rect on the canvas object itself is the canvas rect.
        var ownCanvas = Owner.Get<Canvas>();
        IRectParent? parent = ownCanvas ?? FindParent(Owner.Node);
        parent?.EnsureLayout();
        int parentRevision = parent?.LayoutRevision ?? 0;
        int nodeVersion = Node.Version;
        if (computedOnce && seenSelfVersion == selfVersion && ReferenceEquals(seenParent, parent)
            && seenParentRevision == parentRevision && seenNodeVersion == nodeVersion) return;

        seenParent = parent;
        seenParentRevision = parentRevision;
        seenNodeVersion = nodeVersion;
        if (ownCanvas != null)
        {
            layoutRect = ownCanvas.LayoutRect;
            mapOffset = Vector2.Zero; mapScale = Vector2.One;
            canvasRect = layoutRect;
            canvas = ownCanvas;
            seenSelfVersion = selfVersion;
            computedOnce = true;
            revision++;
            return;
        }
        Compute(parent);
    }

    private void Compute(IRectParent? parent)
    {
        RectF p = parent?.LayoutRect ?? default;
        Vector2 pOffset = parent?.MapOffset ?? Vector2.Zero;
        Vector2 pScale = parent?.MapScale ?? Vector2.One;
        canvas = parent?.OwningCanvas;

        Vector2 aMin = p.Min + anchorMin * p.Size;
        Vector2 aMax = p.Min + anchorMax * p.Size;
        Vector2 size = aMax - aMin + sizeDelta;
        Vector2 pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        Vector2 min = pivotPoint - size * pivot;
        layoutRect = new RectF(min.X, min.Y, size.X, size.Y);

        // Own scale about the pivot: local x -> pivot + s (x - pivot), then the parent's mapping.
        Vector2 s = Vector2.One;
        if (IsAttached) { var ls = Node.LocalScale; s = new Vector2(ls.X, ls.Y); }
        Vector2 ownOffset = pivotPoint - s * pivotPoint;
        mapOffset = pOffset + pScale * ownOffset;
        mapScale = pScale * s;
        Vector2 c0 = mapOffset + mapScale * layoutRect.Min;
        Vector2 c1 = mapOffset + mapScale * layoutRect.Max;
        canvasRect = RectF.FromMinMax(Vector2.Min(c0, c1), Vector2.Max(c0, c1));

        seenSelfVersion = selfVersion;
        computedOnce = true;
        revision++;
    }

    /// <summary>The nearest ancestor that is a canvas or carries a rect.</summary>
    internal static IRectParent? FindParent(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var o = n.Owner;
            var comps = o.Components;
            UiRect? rect = null;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c) return c;
                if (rect == null && comps[i] is UiRect r) rect = r;
            }
            if (rect != null) return rect;
        }
        return null;
    }
}
