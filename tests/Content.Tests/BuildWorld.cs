/*
 * Sets up one isolated run of the game for a test. The constructor's order matters: the folder is
 * prepared and earlier progress written before the runtime opens the same folder, and scene 0 is
 * loaded last, after the build is registered. Tests then call IntoLevel, act through Click or the
 * host, and read results from Log, Stored and the runtime.
 */
using PlankRacers.Engine;

namespace PlankRacers.Content.Tests;

/// <summary>The real build in a headless runtime with a fresh data folder on disk.</summary>
public sealed class BuildWorld : IDisposable
{
    public BuildWorld(int? storedLevel = null, int? storedCoins = null, Action<string>? prepareFolder = null, Func<string, GameBuild.PlayerCourses>? courses = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "pr-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        prepareFolder?.Invoke(Folder);
        if (storedLevel != null || storedCoins != null)
        {
            // Progress left by an earlier run, written through the store itself.
            var before = new Prefs(Folder, new Log { ToConsole = false });
            if (storedLevel is int l) before.SetInt("CurrentLevel", l);
            if (storedCoins is int c) before.SetInt("CoinAmount", c);
        }
        // A separate log from the one used for seeding, so Captured holds only lines of the run
        // under test.
        Log = new Log { Capture = true, ToConsole = false };
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = Folder, Seed = 3, Log = Log });
        Levels = GameBuild.Register(Runtime, courses: courses?.Invoke(Folder));
        Runtime.Scenes.LoadNow(0);
    }

    public string Folder { get; }
    public Scenes.LevelLibrary Levels { get; }
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>
    /// Opens the folder anew on each call and so sees only what has been written to disk.
    /// </summary>
    public Prefs Stored() => new(Folder, new Log { ToConsole = false });

    /// <summary>Runs past the start-up loader into the stored level's scene.</summary>
    public BuildWorld IntoLevel()
    {
        // The loader hands over between 2.05 and 2.15 s; the extra step gives the level scene a
        // frame.
        Host.StepSeconds(2.2f);
        Host.Step();
        return this;
    }

    public void Click(SceneObject target)
    {
        var rect = target.Get<UiRect>() ?? throw new InvalidOperationException($"{target} has no rect");
        Host.Click(rect.ScreenRect.Center);
    }

    public int Played(string clip) => Runtime.Audio.Played.Count(p => p.Clip == clip);

    public void Dispose()
    {
        Host.Dispose();
        // A file still held open must not fail a test that has passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
