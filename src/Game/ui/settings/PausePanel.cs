using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The pause menu over a level: resume, restart, settings, quit to the menu. While it is up game time
/// stands still (the race, its physics and every timed step), and so does the revive offer's real-time
/// countdown. Restarting plays the level again from its countdown; quitting to the menu loads the
/// level's menu.
/// </summary>
public sealed class PausePanel : Behaviour
{
    public SettingsPanel? Settings;

    [NotCopied] private bool pausedByUs;

    public bool IsOpen => IsAttached && Owner.ActiveSelf;

    public void Open()
    {
        if (IsOpen) return;
        Owner.SetActive(true);
        Time.Paused = true;
        pausedByUs = true;
        UiSystem.For(Runtime).Select(null);
        Log.Info("Paused");
    }

    public void Resume()
    {
        if (!IsOpen) return;
        Settings?.Close();
        Owner.SetActive(false);
    }

    public void OpenSettings() => Settings?.Open();

    /// <summary>The level again, straight into its countdown.</summary>
    public void Restart()
    {
        var rt = Runtime;
        LeaveLevel();
        void StartAtOnce(int _)
        {
            rt.Scenes.Loaded -= StartAtOnce;
            new SceneObject(rt, "Start at once").Add<StartOnFirstFrame>();
        }
        rt.Scenes.Loaded += StartAtOnce;
        ReloadLevel();
    }

    /// <summary>The level's menu again; what was collected in the level is lost, as with a restart.</summary>
    public void QuitToMenu()
    {
        LeaveLevel();
        ReloadLevel();
    }

    private void LeaveLevel()
    {
        Resume();
        // A pause over the revive offer leaves the game slowed: the next level starts at normal speed.
        Time.TimeScale = 1f;
    }

    // As the death screen's restart does: the level's scene again, the level number as it is.
    private void ReloadLevel() => Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);

    protected override void OnDisable()
    {
        if (!pausedByUs) return;
        pausedByUs = false;
        Time.Paused = false;
        Log.Info("Resumed");
    }
}

/// <summary>Taps start for the player in the first frame of a level (a restart from the pause menu), then goes.</summary>
public sealed class StartOnFirstFrame : Behaviour
{
    protected override void OnFrame()
    {
        UIManager.Instance?.TouchStart();
        Owner.Destroy();
    }
}
