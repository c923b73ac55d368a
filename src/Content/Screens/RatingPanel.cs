using System.Numerics;
using PlankRacers.Content.Art;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The rating panel over the results screen (hidden until due): a card that pops in with a question,
/// five stars that light up under the pointer, the RATE button, and a round close button that fades
/// in after 3 s. The close button closes with a report to analytics (<see cref="RateUs.BackMenu"/>);
/// the back key (Escape) closes at once with none (<see cref="RateUs.Menu_Close"/>). The settings'
/// RATE US button opens it whenever the player asks.
/// </summary>
public static class RatingPanel
{
    /// <summary>Levels after which the panel opens by itself, until the player has rated once.</summary>
    public static readonly int[] TriggerLevels = { 3, 8, 15, 25, 40, 60, 90 };

    /// <summary>The game's store page unless the data folder's store-page.txt names another.</summary>
    public const string BuiltInStorePage = "https://plankracers.example/store";

    public const string ThanksToast = "THANKS FOR RATING!";

    public static readonly Vector2 CardSize = new(640, 410);
    private const float StarSize = 92f, StarSpacing = 104f;
    private const float CloseSize = 64f;

    /// <summary>Builds the panel on <paramref name="canvas"/>, hidden, and gives it to
    /// <paramref name="results"/> as its rating prompt. Build it after the other screens so it covers them.</summary>
    public static RateUs Build(Canvas canvas, FinishPanel results)
    {
        var (shade, card) = Panels.Card(canvas, "RatePanel", CardSize, opensUnasked: true);

        // Narrow enough to leave the top right corner to the close button.
        ShadowLabel(card, "Title", "ENJOYING THE RACE?", 50, Orange, new Vector2(0.5f, 1f), new Vector2(490, 70), new Vector2(0, -30), Ink.WithAlpha(0.25f));
        var line = Label(card, "Text", "Tap a star to rate Plank Racers", 28, Ink.WithAlpha(0.8f));
        line.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(560, 40), new Vector2(0, -104));

        var row = Ui.Rect(card, "Stars");
        row.Place(new Vector2(0.5f, 1f), new Vector2(StarSpacing * 5, StarSize), new Vector2(0, -158));
        var stars = new Image[5];
        var starSprite = Star();
        for (int i = 0; i < stars.Length; i++)
        {
            var at = new Vector2((i - 2) * StarSpacing, 0);
            var shadow = Ui.Image(row, "StarShadow " + (i + 1), Ink.WithAlpha(0.18f), starSprite);
            shadow.RaycastTarget = false;
            shadow.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(StarSize, StarSize), at + new Vector2(0, -5));
            stars[i] = Ui.Image(row, "Star " + (i + 1), Color.White, starSprite);
            stars[i].Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(StarSize, StarSize), at);
        }

        var submit = Pill(card, "Submit", "RATE", Green, GreenLip, new Vector2(0.5f, 0f), new Vector2(300, 76), new Vector2(0, 32), 36);

        // The close button: invisible, and letting the pointer through, until its reveal plays.
        var close = Ui.Rect(card, "Close");
        close.Place(new Vector2(1f, 1f), new Vector2(CloseSize, CloseSize));
        // Pivot in the middle so its pop grows from the centre.
        close.Pivot = new Vector2(0.5f, 0.5f);
        close.AnchoredPosition = new Vector2(-10 - CloseSize * 0.5f, -10 - CloseSize * 0.5f);
        close.Owner.Add<CanvasGroup>(g => g.Alpha = 0f);
        var disc = Ui.Image(close, "Face", Ink.WithAlpha(0.85f));
        disc.CornerRadius = CloseSize * 0.5f;
        disc.Rect!.Stretch();
        var cross = Ui.Image(disc, "Cross", Color.White, Cross());
        cross.RaycastTarget = false;
        cross.Rect!.Stretch(14, 14, 14, 14);
        var closeButton = disc.Owner.Add<Button>();
        var reveal = card.Owner.Add<ClipPlayer>();
        reveal.Clip = Unhide();
        reveal.AddClip(reveal.Clip);

        var rate = shade.Add<RateUs>(r =>
        {
            r.starImages = stars;
            r.RemoteData = new RateUs_Remote { levels = new List<int>(TriggerLevels) };
            r.CloseAnim = reveal;
            r.StorePageAddress = StorePage.Address(canvas.Runtime, BuiltInStorePage);
            r.ThanksToast = ThanksToast;
        });
        for (int i = 0; i < stars.Length; i++)
        {
            int num = i + 1;
            stars[i].Owner.Add<RateUsStar>(s => { s.rateUs_script = rate; s.starNum = num; });
        }
        submit.Clicked += rate.Btn_Submit;
        closeButton.Clicked += rate.BackMenu;
        shade.Add<BackKey>(k => k.Pressed = rate.Menu_Close);

        // The settings' RATE US button opens the panel at any time, rated or not.
        var settings = canvas.Runtime.Find<Setting>();
        if (settings?.Owner.Node.Find(SettingsMenu.RateButtonPath)?.Owner.Get<Button>() is { } open)
            open.Clicked += () =>
            {
                if (rate.RateUs_Availability(GameManager.Instance?.CurrentLevel ?? 0, isPlayerClick: true)) rate.RateUs_ActiveMenu(true);
            };

        Panels.PopOnShow(shade, "RatePanel_Open", unscaled: false);
        shade.SetActive(false);
        results._RateUs = rate;
        return rate;
    }

    /// <summary>Runs <see cref="Pressed"/> when the back key (Escape) goes down while its object is live.</summary>
    public sealed class BackKey : Behaviour
    {
        public Action? Pressed;

        protected override void OnFrame()
        {
            if (Runtime.Input.WasPressed(Key.Escape)) Pressed?.Invoke();
        }
    }

    /// <summary>"RateUs_UnhideClose": the close button fades in and pops to its size.</summary>
    public static AnimationClipData Unhide()
    {
        var clip = new AnimationClipData("RateUs_UnhideClose", 0.3f);
        clip.AnimateMember("Close", typeof(CanvasGroup), nameof(CanvasGroup.Alpha),
            new ClipKey<float>(0f, 0f),
            new ClipKey<float>(0.18f, 1f),
            new ClipKey<float>(0.3f, 1f));
        clip.AnimateScale("Close",
            new ClipKey<Vector3>(0f, new Vector3(0.5f, 0.5f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.18f, new Vector3(1.12f, 1.12f, 1f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.3f, Vector3.One));
        return clip;
    }

    /// <summary>A white five-pointed star with softly rounded points and a light rim, tinted by the panel.</summary>
    public static Sprite Star() => Paint.Once("Rating star", static () => Paint.Sprite("Rating star", 128, (u, v) =>
    {
        // Centred a little low so the star's points sit evenly in the square; y grows upwards.
        float d = -StarDistance(u - 0.5f, 0.53f - v, 0.47f, 0.48f) - 0.015f;
        if (d < -0.02f) return new Color(1, 1, 1, 0);
        var rim = new Color(0.72f, 0.72f, 0.72f);
        var c = Paint.Mix(rim, Color.White, Paint.Inside(d - 0.04f, 0.02f));
        // A soft shine on the upper left.
        c = Paint.Over(c, new Color(1, 1, 1, 0.5f), Paint.Inside(Paint.Circle(u, v, 0.42f, 0.4f, 0.08f), 0.05f));
        return c.WithAlpha(Paint.Inside(d, 0.015f));
    }));

    // Signed distance to a five-pointed star pointing up (negative inside): outer radius r, inner
    // points at rf of the way along.
    private static float StarDistance(float x, float y, float r, float rf)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var p = new Vector2(MathF.Abs(x), y);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A white cross of two rounded bars.</summary>
    public static Sprite Cross() => Paint.Once("Close cross", static () => Paint.Sprite("Close cross", 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        // Distances across and along each bar, the bars at 45 degrees.
        float a = (x + y) * 0.7071f, b = (x - y) * 0.7071f;
        float bar1 = MathF.Min(0.09f - MathF.Abs(a), 0.44f - MathF.Abs(b));
        float bar2 = MathF.Min(0.09f - MathF.Abs(b), 0.44f - MathF.Abs(a));
        return new Color(1, 1, 1, Paint.Inside(MathF.Max(bar1, bar2), 0.03f));
    }));
}
