using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>
/// Gives its rect a second layout for a portrait window (anchors, pivot, position and size) and
/// puts back the layout it was built with when the window is wide again: the results card stands
/// its list above the reward instead of beside it.
/// </summary>
public sealed class PortraitLayout : Behaviour
{
    /// <summary>One layout of a rect, in the terms of <see cref="UiRect"/>.</summary>
    public struct Layout
    {
        public Vector2 AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta;

        public static Layout Of(UiRect r) => new()
        {
            AnchorMin = r.AnchorMin, AnchorMax = r.AnchorMax, Pivot = r.Pivot,
            AnchoredPosition = r.AnchoredPosition, SizeDelta = r.SizeDelta,
        };

        public readonly void ApplyTo(UiRect r)
        {
            r.AnchorMin = AnchorMin; r.AnchorMax = AnchorMax; r.Pivot = Pivot;
            r.AnchoredPosition = AnchoredPosition; r.SizeDelta = SizeDelta;
        }
    }

    /// <summary>Gives <paramref name="rect"/> another position (and size and scale) in a portrait window,
    /// keeping its anchors and pivot.</summary>
    public static PortraitLayout Move(UiRect rect, Vector2 position, Vector2? size = null, float scale = 1f)
    {
        var portrait = Layout.Of(rect);
        portrait.AnchoredPosition = position;
        if (size is Vector2 s) portrait.SizeDelta = s;
        return rect.Owner.Add<PortraitLayout>(l => { l.Portrait = portrait; l.PortraitScale = scale; });
    }

    /// <summary>The layout in a window taller than it is wide.</summary>
    public Layout Portrait;
    /// <summary>Scale of the rect in a portrait window (1 leaves the scale alone in both shapes).</summary>
    public float PortraitScale = 1f;

    [NotCopied] private Layout landscape;
    [NotCopied] private bool captured;
    [NotCopied] private int shown = -1;

    /// <summary>Whether the portrait layout is in use.</summary>
    public bool IsPortrait => shown == 1;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var rect = Owner.Get<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        if (!captured)
        {
            landscape = Layout.Of(rect);
            captured = true;
        }
        var c = canvas.Rect;
        int portrait = c.Height > c.Width ? 1 : 0;
        if (portrait == shown) return;
        shown = portrait;
        (portrait == 1 ? Portrait : landscape).ApplyTo(rect);
        if (PortraitScale != 1f)
        {
            float k = portrait == 1 ? PortraitScale : 1f;
            Node.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
