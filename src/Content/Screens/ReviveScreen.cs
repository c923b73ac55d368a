using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The revive offer (hidden until the player first drowns): a beating heart, a countdown bar that
/// empties over <see cref="TimeLimit"/> seconds of real time, the revive-by-video button and a
/// refuse button. The game runs at a tenth of its speed behind it, so its clips play on real time.
/// </summary>
public static class ReviveScreen
{
    /// <summary>Seconds of real time the card waits after the drowning before it pops in.</summary>
    public const float RevealDelay = 0.55f;

    /// <summary>Seconds of real time the offer waits: five seconds with the card up.</summary>
    public const float TimeLimit = 5f + RevealDelay;

    /// <summary>Builds the offer on <paramref name="canvas"/>, hidden, and gives it to
    /// <paramref name="ui"/> as its <c>RevivePanel</c>.</summary>
    public static RevivePanel Build(Canvas canvas, UIManager ui)
    {
        var (shade, card) = Panels.Card(canvas, "RevivePanel", new Vector2(580, 520), opensUnasked: true);

        ShadowLabel(card, "Title", "REVIVE?", 64, Green, new Vector2(0.5f, 1f), new Vector2(500, 84), new Vector2(0, -20), Ink.WithAlpha(0.25f));

        var heart = Ui.Image(card, "Heart", Color.White, Heart());
        heart.RaycastTarget = false;
        heart.PreserveAspect = true;
        heart.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, -104));
        heart.Rect.Pivot = new Vector2(0.5f, 0.5f);
        heart.Rect.AnchoredPosition = new Vector2(0, -104 - 55);
        var beat = heart.Owner.Add<ClipPlayer>();
        beat.UnscaledTime = true;
        beat.AddClip(HeartBeat());
        beat.PlayAutomatically = true;

        var track = Panel(card, "Track", Track, new Vector2(0.5f, 1f), new Vector2(460, 30), new Vector2(0, -236), 15);
        track.RaycastTarget = false;
        var fill = Ui.Image(track, "Fill", Orange);
        fill.CornerRadius = 15;
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.Rect!.Stretch(3, 3, 3, 3);

        var revive = Pill(card, "Revive", "", Green, GreenLip, new Vector2(0.5f, 0f), new Vector2(380, 84), new Vector2(0, 112), 10);
        var face = revive.Owner.Get<UiRect>()!;
        var badge = Ui.Image(face, "Video", Color.White, ResultsScreen.PlayBadge());
        badge.RaycastTarget = false;
        badge.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(12, 0));
        var word = Ui.Text(face, "Word", "REVIVE", 40, Color.White, TextAnchor.MiddleCenter);
        word.Bold = true;
        word.Rect!.Stretch(80, 0, 24, 0);

        var refuse = Pill(card, "NoThanks", "NO THANKS", Blue, BlueLip, new Vector2(0.5f, 0f), new Vector2(260, 56), new Vector2(0, 30), 26);

        var panel = shade.Add<RevivePanel>(p => { p.FillBar = fill; p.TimeLimit = TimeLimit; });
        revive.Clicked += panel.ReviveAD;
        refuse.Clicked += panel.Reject;
        ui.Controls.Revive = new ReviveControls(revive, refuse);

        // The card waits a moment under the darkening shade: the splash comes first, then the offer.
        Panels.PopOnShow(shade, "RevivePanel_Open", unscaled: true, cardDelay: RevealDelay);
        // It takes no press until a moment after its card shows.
        shade.Get<OpeningGuard>()!.Seconds += RevealDelay;

        shade.SetActive(false);
        ui.RevivePanel = shade;
        return panel;
    }

    private static AnimationClipData HeartBeat()
    {
        var clip = new AnimationClipData("Heart_Beat", 0.8f, ClipWrap.Loop);
        clip.AnimateScale("",
            new ClipKey<Vector3>(0f, Vector3.One, KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.12f, new Vector3(1.16f, 1.16f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.26f, new Vector3(0.96f, 0.96f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.38f, new Vector3(1.08f, 1.08f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.8f, Vector3.One));
        return clip;
    }

    /// <summary>A red heart with a shine.</summary>
    public static Sprite Heart() => Paint.Once("Heart", PaintHeart);

    private static Sprite PaintHeart() => Paint.Sprite("Heart", 128, (u, v) =>
    {
        // Two lobes and a point below them (v grows downwards).
        float left = Paint.Circle(u, v, 0.33f, 0.38f, 0.21f);
        float right = Paint.Circle(u, v, 0.67f, 0.38f, 0.21f);
        float x = MathF.Abs(u - 0.5f);
        float point = MathF.Min(v - 0.38f, (0.88f - v) - x * 1.25f);
        float d = MathF.Max(MathF.Max(left, right), MathF.Min(point, 0.36f - x));
        var c = Paint.Mix(Color.FromHex("#FF5A6E"), Color.FromHex("#D62839"), MathX.Clamp01(v * 1.3f - 0.2f));
        c = Paint.Over(c, new Color(1, 1, 1, 0.75f), Paint.Inside(Paint.Circle(u, v, 0.3f, 0.33f, 0.07f), 0.03f));
        return c.WithAlpha(Paint.Inside(d, 0.02f));
    });
}
