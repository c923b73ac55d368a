using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Screens;

/// <summary>
/// What a desktop level screen has beyond the phone's: the settings screen (from the gear's MORE
/// SETTINGS and from the pause menu), the pause menu, their keys and gamepad buttons, each screen's
/// main button for Enter and the pad's confirm, gamepad hints on the start control and the steering
/// hint, and the results' placement colours in the player's palette. Built last, over every screen.
/// </summary>
internal static class DesktopScreens
{
    public static void Build(Canvas canvas, UIManager ui)
    {
        // The settings open over the pause menu, so they are built after it.
        var pause = PauseScreen.Build(canvas);
        var settings = SettingsScreen.Build(canvas);
        pause.Settings = settings;
        canvas.Owner.Add<ScreenKeys>(m => { m.Pause = pause; m.Settings = settings; });

        var gear = ui.MenuPanel?.Node.Find("Settings")?.Owner.Get<Setting>();
        if (gear != null) SettingsScreen.AddToGearPanel(gear, settings);
        else canvas.Log.Error(">>> ERROR : the menu has no settings gear; the settings screen opens with Escape only");

        MarkDefault(ui.PlayBtn);
        MarkDefault(Face(ui.DeathPanel, "Restart"));
        MarkDefault(Face(ui.RevivePanel, "Revive"));
        MarkDefault(Face(ui.finishPanel?.Owner, "Collect"));

        var pill = ui.PlayBtn?.Node.Find("StartPill")?.Owner.Get<UiRect>();
        if (pill != null)
        {
            PadPrompts.Hint(pill, "PadStart", PadButton.South, "", new Vector2(0f, 0.5f), new Vector2(28, 0), PadPrompts.Size);
            var label = pill.Node.Find("Label")?.Owner.Get<Text>();
            if (label != null) pill.Owner.Add<PadAwareText>(t => { t.Label = label; t.WithoutPad = label.Value; t.WithPad = "START"; });
        }
        var hint = ui.Tutorial?.Node.Find("Label")?.Owner.Get<Text>();
        if (hint != null)
            ui.Tutorial!.Add<PadAwareText>(t => { t.Label = hint; t.WithoutPad = hint.Value; t.WithPad = "<   STICK OR SHOULDERS TO STEER   >"; });

        var rows = ui.finishPanel?.PlacementBars;
        if (rows != null)
            canvas.Owner.Add<PlacementPalette>(p => { p.Rows = rows; p.Standard = ResultsScreen.PlaceColors; p.Safe = Art.Palettes.SafePlaceColors; });
    }

    private static SceneObject? Face(SceneObject? screen, string button)
    {
        var holder = screen == null ? null : FindByName(screen.Node, button);
        return holder?.Find("Face")?.Owner;
    }

    private static Node? FindByName(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Owner.Name == name) return child;
            var found = FindByName(child, name);
            if (found != null) return found;
        }
        return null;
    }

    private static void MarkDefault(SceneObject? o)
    {
        var button = o?.Get<Button>();
        if (button != null) button.IsDefault = true;
    }
}
