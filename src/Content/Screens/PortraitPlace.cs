using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>
/// Moves a fixed-size rect between two placements by the canvas's shape: one for a landscape
/// window, one (with its own scale) for a portrait window, where the top row is narrower.
/// </summary>
public sealed class PortraitPlace : Behaviour
{
    public Vector2 LandscapeAt, LandscapePosition;
    public Vector2 PortraitAt, PortraitPosition;
    public float PortraitScale = 1f;

    [NotCopied] private int shown = -1;

    /// <summary>Whether the portrait placement is in use.</summary>
    public bool IsPortrait => shown == 1;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var rect = Owner.Get<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        var c = canvas.Rect;
        int portrait = c.Height > c.Width ? 1 : 0;
        if (portrait == shown) return;
        shown = portrait;
        var at = portrait == 1 ? PortraitAt : LandscapeAt;
        rect.Place(at, rect.SizeDelta, portrait == 1 ? PortraitPosition : LandscapePosition);
        float s = portrait == 1 ? PortraitScale : 1f;
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}
