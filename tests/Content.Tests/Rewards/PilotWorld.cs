using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Rewards;

/// <summary>
/// The real build from a fresh data folder with the autopilot and the level recorder attached before
/// the start-up scene loads, as the desktop's unattended runs have them: the autopilot's presses then
/// come before the UI reads the pointer each frame.
/// </summary>
internal sealed class PilotWorld : IDisposable
{
    public PilotWorld(AutopilotMode mode, int? storedCoins = null, int? storedLevel = null, Action<Prefs>? stored = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "pr-pilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (storedCoins is int c) new Prefs(Folder, new Log { ToConsole = false }).SetInt("CoinAmount", c);
        if (storedLevel is int l) new Prefs(Folder, new Log { ToConsole = false }).SetInt("CurrentLevel", l);
        if (stored != null) stored(new Prefs(Folder, new Log { ToConsole = false }));
        Log = new Log { Capture = true, ToConsole = false };
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = Folder, Seed = 3, Log = Log });
        Pilot = Autopilot.Attach(Runtime, mode);
        Recorder = RaceRecorder.Attach(Runtime);
        GameBuild.Register(Runtime);
        Runtime.Scenes.LoadNow(0);
    }

    public string Folder { get; }
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Autopilot Pilot { get; }
    public RaceRecorder Recorder { get; }

    /// <summary>The store as a new run would read it from the data folder.</summary>
    public Prefs Stored() => new(Folder, new Log { ToConsole = false });

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> of frames have run.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) Host.Step();
        return done();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
