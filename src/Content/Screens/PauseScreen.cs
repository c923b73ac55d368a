using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>The pause menu (hidden until the game pauses): a card with RESUME, RESTART, SETTINGS and
/// QUIT TO MENU, and the gamepad's buttons for them when a pad is connected. It pops in on real time,
/// as the game stands still behind it.</summary>
internal static class PauseScreen
{
    public static readonly Vector2 CardSize = new(520, 500);

    public static PausePanel Build(Canvas canvas)
    {
        var (shade, card) = Panels.Card(canvas, "PauseScreen", CardSize);
        ShadowLabel(card, "Title", "PAUSED", 60, Blue, new Vector2(0.5f, 1f), new Vector2(460, 80), new Vector2(0, -18), Ink.WithAlpha(0.2f));
        var panel = shade.Add<PausePanel>();

        var resume = Pill(card, "Resume", "RESUME", Green, GreenLip, new Vector2(0.5f, 1f), new Vector2(380, 74), new Vector2(0, -112), 34);
        resume.IsDefault = true;
        resume.Clicked += panel.Resume;
        Pill(card, "Restart", "RESTART", Blue, BlueLip, new Vector2(0.5f, 1f), new Vector2(380, 64), new Vector2(0, -204), 28).Clicked += panel.Restart;
        Pill(card, "Settings", "SETTINGS", Blue, BlueLip, new Vector2(0.5f, 1f), new Vector2(380, 64), new Vector2(0, -284), 28).Clicked += panel.OpenSettings;
        Pill(card, "Quit", "QUIT TO MENU", Orange, OrangeLip, new Vector2(0.5f, 1f), new Vector2(380, 64), new Vector2(0, -364), 28).Clicked += panel.QuitToMenu;

        PadPrompts.Hint(card, "Select", PadButton.South, "SELECT", new Vector2(0.5f, 0f), new Vector2(-110, 14), 180);
        PadPrompts.Hint(card, "Back", PadButton.East, "RESUME", new Vector2(0.5f, 0f), new Vector2(110, 14), 180);

        Panels.PopOnShow(shade, "PauseScreen_Open", unscaled: true);
        shade.SetActive(false);
        return panel;
    }
}
