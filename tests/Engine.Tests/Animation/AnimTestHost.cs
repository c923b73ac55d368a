namespace PlankRacers.Engine.Tests.Animation;

/// <summary>A quiet headless host whose log lines can be read back.</summary>
internal static class AnimTestHost
{
    public static HeadlessHost Make() =>
        new(new RuntimeOptions { Seed = 1, Log = new Log { Capture = true, ToConsole = false } });

    public static int Errors(this Runtime rt, string fragment) =>
        rt.Log.Captured.Count(l => l.Level == LogLevel.Error && l.Text.Contains(fragment, StringComparison.Ordinal));
}
