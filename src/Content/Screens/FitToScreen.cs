using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Screens;

/// <summary>
/// Shrinks its rect (scaled about its pivot) so that <see cref="Card"/> with <see cref="Margin"/>
/// round it (or, without a card, a box of <see cref="Size"/>) fits the canvas: a card laid out for a
/// wide window stays whole, and only smaller, in a narrow one. Never grows past full size. Fitted
/// late each frame, after a card has taken its portrait or landscape size, so a changed window
/// re-fits before it is drawn.
/// </summary>
public sealed class FitToScreen : Behaviour
{
    /// <summary>The box that must fit when there is no <see cref="Card"/>, in canvas units.</summary>
    public Vector2 Size = new(1280, 720);

    /// <summary>The card to keep whole; its size and its offset from the middle count.</summary>
    public UiRect? Card;

    /// <summary>Canvas units kept free round <see cref="Card"/>.</summary>
    public float Margin = 24f;

    /// <summary>The scale last applied (1 = full size).</summary>
    public float Scale => Node.LocalScale.X;

    protected override void OnEnable() => Fit();

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        var canvas = Owner.Get<UiRect>()?.Canvas;
        var size = Card == null ? Size
            : Card.SizeDelta + 2f * new Vector2(Margin + MathF.Abs(Card.AnchoredPosition.X), Margin + MathF.Abs(Card.AnchoredPosition.Y));
        if (canvas == null || size.X <= 0f || size.Y <= 0f) return;
        var c = canvas.Rect;
        float s = MathF.Min(1f, MathF.Min(c.Width / size.X, c.Height / size.Y));
        if (!float.IsFinite(s) || s <= 0f) return;
        if (Node.LocalScale.X != s) Node.LocalScale = new Vector3(s, s, 1f);
    }
}
