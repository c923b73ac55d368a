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

    public static void BuildDeath(Canvas canvas, UIManager ui)
    {
        var (shade, card) = Card(canvas, "DeathPanel", new Vector2(560, 380));
        ShadowLabel(card, "Title", "SPLASH!", 64, Orange, new Vector2(0.5f, 1f), new Vector2(500, 90), new Vector2(0, -28), Ink.WithAlpha(0.25f));
        var line = Label(card, "Text", "You fell into the water", 28, Ink);
        line.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(480, 40), new Vector2(0, -120));
        var restart = Pill(card, "Restart", "RESTART", Blue, BlueLip, new Vector2(0.5f, 0f), new Vector2(360, 78), new Vector2(0, 118), 36);
        restart.Clicked += ui.RestartLevel;
        var skip = Pill(card, "Skip", "SKIP LEVEL  (VIDEO)", Orange, OrangeLip, new Vector2(0.5f, 0f), new Vector2(360, 64), new Vector2(0, 30), 26);
        skip.Clicked += ui.Skip;
        ui.Controls.Death = new DeathControls(restart, skip);
        PopOnShow(shade, "DeathPanel_Open", unscaled: false);
        shade.SetActive(false);
        ui.DeathPanel = shade;
    }

    /// <summary>
    /// A dimmed full-screen shade that blocks the pointer, a "Fit" holder that shrinks the card to the
    /// window, and the card: a white rounded panel with a soft shadow, <paramref name="offset"/> from
    /// the middle. Children of the card go on the returned rect.
    /// </summary>
    public static (SceneObject Shade, UiRect Card) Card(Canvas canvas, string name, Vector2 size, Vector2 offset = default)
    {
        var shade = Ui.Image(canvas, name, Shade);
        shade.Rect!.Stretch();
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
