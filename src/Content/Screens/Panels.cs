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
        var (shade, card) = Card(canvas, "DeathPanel", new Vector2(560, 400), new Vector2(0, 16));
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
    /// the middle. Children of the card go on the returned rect. For its first 0.3 s on screen the card
    /// takes no press (<see cref="OpeningGuard"/>): a tap meant for what was there just before presses
    /// none of its buttons.
    /// </summary>
    public static (SceneObject Shade, UiRect Card) Card(Canvas canvas, string name, Vector2 size, Vector2 offset = default)
    {
        var shade = Ui.Image(canvas, name, Shade);
        shade.Rect!.Stretch();
        shade.Owner.Add<OpeningGuard>();
        var fit = Ui.Rect(shade, "Fit");
        fit.Stretch();
        var card = ShadowPanel(fit, "Card", UiStyle.Card, new Vector2(0.5f, 0.5f), size, offset, 40);
        fit.Owner.Add<FitToScreen>(f => { f.Card = card; f.Margin = Margin; });
        return (shade.Owner, card);
    }

    /// <summary>Pops the card of <paramref name="shade"/> each time it is shown (on real time when
    /// <paramref name="unscaled"/>, for a screen over a slowed game).</summary>
    public static ClipPlayer PopOnShow(SceneObject shade, string clip, bool unscaled)
    {
        var anim = shade.Add<ClipPlayer>();
        anim.UnscaledTime = unscaled;
        anim.AddClip(Pop(clip, "Fit/Card"));
        anim.PlayAutomatically = true;
        return anim;
    }
}
