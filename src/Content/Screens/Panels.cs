using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>The full-screen cards over the race: death (restart or skip), revive offer and results.
/// All start hidden.</summary>
internal static class Panels
{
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
        shade.SetActive(false);
        ui.DeathPanel = shade;
    }

    // A dimmed full-screen shade that blocks the pointer, with a rounded white card in the middle.
    private static (SceneObject Shade, Image Card) Card(Canvas canvas, string name, Vector2 size)
    {
        var shade = Ui.Image(canvas, name, Shade);
        shade.Rect!.Stretch();
        var card = Panel(shade, "Card", UiStyle.Card, new Vector2(0.5f, 0.5f), size, Vector2.Zero, 40);
        return (shade.Owner, card);
    }
}
