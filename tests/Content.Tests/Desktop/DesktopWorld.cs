using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Desktop;

/// <summary>The real build in level 1 with the race under way, and a player's hands: keys held over a
/// few frames, gamepad buttons, clicks on named screen controls.</summary>
internal static class DesktopWorld
{
    /// <summary>Level 1 with its start tapped and <paramref name="seconds"/> of the race run.</summary>
    public static BuildWorld Racing(float seconds = 4f, string? settingsJson = null)
    {
        var w = Menu(settingsJson);
        w.Click(UIManager.Instance!.PlayBtn!);
        w.Host.StepSeconds(seconds);
        return w;
    }

    /// <summary>Level 1's menu, with a settings file left by an earlier run when given.</summary>
    public static BuildWorld Menu(string? settingsJson = null)
    {
        BuildWorld w;
        if (settingsJson == null) w = new BuildWorld();
        else
        {
            // The file must be there before the first scene: write it, then start the build.
            w = new BuildWorld(prepareFolder: folder => File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), settingsJson));
        }
        return w.IntoLevel();
    }

    public static void Press(this BuildWorld w, Key key)
    {
        w.Runtime.Input.SetKey(key, true);
        w.Host.Step();
        w.Runtime.Input.SetKey(key, false);
        w.Host.Step();
    }

    public static void Press(this BuildWorld w, PadButton button)
    {
        w.Runtime.Input.SetPadButton(button, true);
        w.Host.Step();
        w.Runtime.Input.SetPadButton(button, false);
        w.Host.Step();
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> and returns how far the player's
    /// wanted heading turned meanwhile.</summary>
    public static float TurnWhileHeld(this BuildWorld w, Key key, float seconds)
    {
        float before = PlayerController.Instance!.DesiredYRot;
        w.Runtime.Input.SetKey(key, true);
        w.Host.StepSeconds(seconds);
        w.Runtime.Input.SetKey(key, false);
        w.Host.Step();
        return PlayerController.Instance!.DesiredYRot - before;
    }

    /// <summary>The live object named <paramref name="name"/> under the screen named <paramref name="screen"/>.</summary>
    public static SceneObject Control(this BuildWorld w, string screen, string name)
    {
        var root = FindObject(w.Runtime, screen) ?? throw new InvalidOperationException($"no screen '{screen}'");
        return Below(root.Node, name) ?? throw new InvalidOperationException($"no '{name}' on '{screen}'");
    }

    /// <summary>Clicks the button of the pill named <paramref name="name"/> on <paramref name="screen"/>.</summary>
    public static void ClickPill(this BuildWorld w, string screen, string name)
    {
        var pill = w.Control(screen, name);
        w.Click(pill.Node.Find("Face")?.Owner ?? pill);
    }

    private static SceneObject? FindObject(Runtime rt, string name)
    {
        foreach (var root in rt.Roots)
        {
            if (root.Name == name) return root;
            var found = Below(root.Node, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? Below(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Owner.Name == name) return child.Owner;
            var found = Below(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
