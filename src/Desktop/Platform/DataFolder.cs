namespace PlankRacers.Desktop;

/// <summary>
/// Where prefs, the log and downloads live: the OS's per-user data folder (XDG_DATA_HOME or
/// ~/.local/share on Linux, %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS) plus
/// "PlankRacers", unless --data-dir names another.
/// </summary>
internal static class DataFolder
{
    public const string AppFolderName = "PlankRacers";

    /// <summary>The folder to use; null when none can be made (the run keeps prefs in memory).</summary>
    public static string? Resolve(string? overrideDir, Action<string> reportError)
    {
        string? path = overrideDir;
        if (string.IsNullOrWhiteSpace(path))
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                reportError(">>> ERROR : no user data folder is known; prefs are kept in memory only (use --data-dir)");
                return null;
            }
            path = Path.Combine(root, AppFolderName);
        }
        try
        {
            path = Path.GetFullPath(path);
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e)
        {
            reportError($">>> ERROR : data folder '{path}' cannot be used ({e.Message}); prefs are kept in memory only");
            return null;
        }
    }
}
