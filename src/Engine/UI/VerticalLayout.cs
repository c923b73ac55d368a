using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// Stacks the live child rects of its object from the top down, in hierarchy order. Each child is
/// anchored to the top-left of this rect and placed after <see cref="Padding"/>, with
/// <see cref="Spacing"/> between rows; the block sits in the free space by <see cref="ChildAlignment"/>.
/// With <see cref="ControlChildWidth"/> rows take the full inner width; with
/// <see cref="ControlChildHeight"/> the inner height is shared equally between rows; otherwise each row
/// keeps its own size. The UI system lays it out in the input phase and before drawing, whenever a row,
/// the rect or a setting changed since the last layout; call <see cref="Rebuild"/> to apply it at once
/// after adding rows.
/// </summary>
public sealed class VerticalLayout : Component
{
    /// <summary>Canvas units between rows.</summary>
    public float Spacing;

    /// <summary>Inner margins in canvas units: X = left, Y = bottom, Z = right, W = top.</summary>
    public Vector4 Padding;

    public TextAnchor ChildAlignment = TextAnchor.UpperCenter;
    public bool ControlChildWidth;
    public bool ControlChildHeight;

    /// <summary>Grows or shrinks this rect's height to the rows (a list that scrolls or sits in a panel).</summary>
    public bool ResizeToContent;

    // What the last layout was made from and what it set: the rect's area, the settings, and each row
    // with the size, pivot and placement it was given. While all of that holds, laying out again would
    // change nothing.
    [NotCopied] private readonly List<LaidRow> laidRows = new();
    [NotCopied] private RectF laidArea;
    [NotCopied] private (float, Vector4, TextAnchor, bool, bool, bool) laidSettings;
    [NotCopied] private bool laid;

    private readonly record struct LaidRow(UiRect Rect, Vector2 Size, Vector2 Pivot, Vector2 Position, Vector2 AnchorMin, Vector2 AnchorMax);

    protected internal override void OnEnable() { UiSystem.For(Runtime).Register(this); Rebuild(); }
    protected internal override void OnDisable() => UiSystem.For(Runtime).Unregister(this);

    /// <summary>Lays the rows out unless nothing they depend on changed since the last layout.</summary>
    public void RebuildIfChanged()
    {
        if (!IsAttached) return;
        var own = Owner.Get<UiRect>();
        if (own == null || (laid && Unchanged(own))) return;
        Rebuild();
    }

    /// <summary>Lays the rows out now.</summary>
    public void Rebuild()
    {
        if (!IsAttached) return;
        var own = Owner.Get<UiRect>();
        if (own == null) return;
        LayOut(own);
        Remember(own);
    }

    private void LayOut(UiRect own)
    {
        var node = Node;

        int count = 0;
        float fixedHeight = 0f;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var r = RowOf(node.GetChild(i));
            if (r == null) continue;
            count++;
            fixedHeight += r.SizeDelta.Y;
        }
        float spacingTotal = count > 1 ? Spacing * (count - 1) : 0f;

        if (ResizeToContent && !ControlChildHeight)
        {
            float wanted = fixedHeight + spacingTotal + Padding.Y + Padding.W;
            float current = own.LocalRect.Height;
            if (MathF.Abs(wanted - current) > 0.001f) own.SizeDelta += new Vector2(0f, wanted - current);
        }

        var area = own.LocalRect;
        float innerW = area.Width - Padding.X - Padding.Z;
        float innerH = area.Height - Padding.Y - Padding.W;
        float shared = count > 0 ? (innerH - spacingTotal) / count : 0f;
        float total = ControlChildHeight ? innerH : fixedHeight + spacingTotal;
        float alignH = ChildAlignment.Horizontal();
        float alignV = ChildAlignment.Vertical();

        // y runs downwards from the top edge of this rect.
        float y = Padding.W + MathF.Max(0f, innerH - total) * (1f - alignV);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var r = RowOf(node.GetChild(i));
            if (r == null) continue;
            float w = ControlChildWidth ? innerW : r.SizeDelta.X;
            float h = ControlChildHeight ? shared : r.SizeDelta.Y;
            float x = Padding.X + (innerW - w) * alignH;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.SizeDelta = new Vector2(w, h);
            var p = r.Pivot;
            r.AnchoredPosition = new Vector2(x + p.X * w, -y - (1f - p.Y) * h);
            y += h + Spacing;
        }
    }

    private (float, Vector4, TextAnchor, bool, bool, bool) Settings =>
        (Spacing, Padding, ChildAlignment, ControlChildWidth, ControlChildHeight, ResizeToContent);

    private void Remember(UiRect own)
    {
        laidRows.Clear();
        var node = Node;
        for (int i = 0; i < node.ChildCount; i++)
            if (RowOf(node.GetChild(i)) is { } r) laidRows.Add(Row(r));
        laidArea = own.LocalRect;
        laidSettings = Settings;
        laid = true;
    }

    private bool Unchanged(UiRect own)
    {
        if (laidArea != own.LocalRect || laidSettings != Settings) return false;
        var node = Node;
        int k = 0;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var r = RowOf(node.GetChild(i));
            if (r == null) continue;
            if (k >= laidRows.Count || laidRows[k] != Row(r)) return false;
            k++;
        }
        return k == laidRows.Count;
    }

    private static LaidRow Row(UiRect r) => new(r, r.SizeDelta, r.Pivot, r.AnchoredPosition, r.AnchorMin, r.AnchorMax);

    private static UiRect? RowOf(Node child)
    {
        var o = child.Owner;
        if (!o.ActiveSelf) return null;
        var r = o.Get<UiRect>();
        return r != null && r.Enabled ? r : null;
    }
}
