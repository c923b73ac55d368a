using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>The full-screen cards over the race: death (restart or skip), revive offer and results.
/// All start hidden; each pops in when shown and shrinks to fit a narrow window.</summary>
internal static class Panels
{
    /// <summary>Canvas units kept free round a card when it is shrunk to fit the window.</summary>
    public const float Margin = 24f;

    /// <summary>The death screen, which follows a refused or timed-out revive offer: its restart control
    /// stands where the offer's revive control was, and the skip-level control well above it, so a tap
    /// meant for "revive" as the offer runs out can never skip the level.</summary>
    public static void BuildDeath(Canvas canvas, UIManager ui)
    {
        var (shade, card) = Card(canvas, "DeathPanel", new Vector2(560, 400), new Vector2(0, 16), opensUnasked: true);
        ShadowLabel(card, "Title", "SPLASH!", 64, Orange, new Vector2(0.5f, 1f), new Vector2(500, 90), new Vector2(0, -22), Ink.WithAlpha(0.25f));
        var line = Label(card, "Text", "You fell into the water", 28, Ink);
        line.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(480, 40), new Vector2(0, -112));
        var skip = Pill(card, "Skip", "SKIP LEVEL  (VIDEO)", Orange, OrangeLip, new Vector2(0.5f, 0f), new Vector2(360, 64), new Vector2(0, 150), 26);
        skip.Clicked += ui.Skip;
        var restart = Pill(card, "Restart", "RESTART", Blue, BlueLip, new Vector2(0.5f, 0f), new Vector2(360, 78), new Vector2(0, 36), 36);
        restart.Clicked += ui.RestartLevel;
        ui.Controls.Death = new DeathControls(restart, skip);
        PopOnShow(shade, "DeathPanel_Open", unscaled: false);
        shade.SetActive(false);
        ui.DeathPanel = shade;
    }

    /// <summary>
    /// A dimmed full-screen shade that blocks the pointer, a "Fit" holder that shrinks the card to the
    /// window, and the card: a white rounded panel with a soft shadow, <paramref name="offset"/> from
    /// the middle. Children of the card go on the returned rect. A card that <paramref name="opensUnasked"/>
    /// (over the race or the menu, not at the player's tap) takes no press for its first 0.3 s on screen
    /// (<see cref="OpeningGuard"/>): a tap meant for what was there just before presses none of its buttons.
    /// </summary>
    public static (SceneObject Shade, UiRect Card) Card(Canvas canvas, string name, Vector2 size, Vector2 offset = default, bool opensUnasked = false)
    {
        var shade = Ui.Image(canvas, name, Shade);
        shade.Rect!.Stretch();
        if (opensUnasked) shade.Owner.Add<OpeningGuard>();
        var fit = Ui.Rect(shade, "Fit");
        fit.Stretch();
        var card = ShadowPanel(fit, "Card", UiStyle.Card, new Vector2(0.5f, 0.5f), size, offset, 40);
        fit.Owner.Add<FitToScreen>(f => { f.Card = card; f.Margin = Margin; });
        return (shade.Owner, card);
    }

    /// <summary>Fades the shade of <paramref name="shade"/> in and pops its card each time it is shown (on
    /// real time when <paramref name="unscaled"/>, for a screen over a slowed game). With a
    /// <paramref name="cardDelay"/> the card waits that many seconds under the darkening shade, so what
    /// happened just before (a splash) is seen first.</summary>
    public static ClipPlayer PopOnShow(SceneObject shade, string clip, bool unscaled, float cardDelay = 0f)
    {
        // Nearly clear rather than clear at first: a clear group would let taps through to the race below.
        shade.Add<CanvasGroup>(g => g.Alpha = FadeFrom);
        var anim = shade.Add<ClipPlayer>();
        anim.UnscaledTime = unscaled;
        anim.AddClip(Open(clip, "Fit/Card", cardDelay));
        anim.PlayAutomatically = true;
        return anim;
    }

    /// <summary>Opacity a shade fades in from.</summary>
    public const float FadeFrom = 0.01f;
    /// <summary>Seconds a shade takes to darken.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>The shade on the clip player's object darkens over <see cref="FadeSeconds"/> (spread over the
    /// delay when it is longer) while the card at <paramref name="card"/> stays hidden for
    /// <paramref name="delay"/> seconds, then pops.</summary>
    public static AnimationClipData Open(string name, string card, float delay)
    {
        const float pop = 0.32f;
        float fade = MathF.Max(FadeSeconds, delay);
        var clip = new AnimationClipData(name, MathF.Max(fade, delay + pop));
        clip.AnimateMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha),
            new ClipKey<float>(0f, FadeFrom, KeyInterpolation.Smooth), new ClipKey<float>(fade, 1f));
        var keys = new List<ClipKey<Vector3>>();
        if (delay > 0f)
        {
            keys.Add(new ClipKey<Vector3>(0f, new Vector3(0.001f, 0.001f, 1f), KeyInterpolation.Step));
            keys.Add(new ClipKey<Vector3>(delay, new Vector3(0.6f, 0.6f, 1f), KeyInterpolation.Smooth));
        }
        else keys.Add(new ClipKey<Vector3>(0f, new Vector3(0.6f, 0.6f, 1f), KeyInterpolation.Smooth));
        keys.Add(new ClipKey<Vector3>(delay + pop * 0.56f, new Vector3(1.05f, 1.05f, 1f), KeyInterpolation.Smooth));
        keys.Add(new ClipKey<Vector3>(delay + pop, Vector3.One));
        clip.AnimateScale(card, keys.ToArray());
        return clip;
    }
}
