using System.ComponentModel;
using System.Diagnostics;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop;

/// <summary>
/// Shows the game's notifications with the desktop's own notification command: notify-send on Linux
/// (taken back with gdbus), a toast through Windows PowerShell on Windows, osascript on macOS. Every
/// command is started with its arguments as a list, never through a shell, on a worker thread so the
/// game never waits for it; the texts reach PowerShell through environment variables, not inside its
/// script. A missing command is one log line, after which the notifier stays quiet.
/// </summary>
internal sealed class DesktopNotifier : INotificationDisplay
{
    public const string AppName = "Plank Racers";

    /// <summary>The application identity Windows shows PowerShell's toasts under.</summary>
    private const string WindowsAppId = "{1AC14E77-02E7-4E5D-B744-2EB1AE5198B7}\\WindowsPowerShell\\v1.0\\powershell.exe";

    private const string ToastScript = """
        $ErrorActionPreference = 'Stop'
        [void][Windows.UI.Notifications.ToastNotificationManager, Windows.UI.Notifications, ContentType = WindowsRuntime]
        $xml = [Windows.UI.Notifications.ToastNotificationManager]::GetTemplateContent([Windows.UI.Notifications.ToastTemplateType]::ToastText02)
        $texts = $xml.GetElementsByTagName('text')
        [void]$texts.Item(0).AppendChild($xml.CreateTextNode($env:PR_NOTIFY_TITLE))
        [void]$texts.Item(1).AppendChild($xml.CreateTextNode($env:PR_NOTIFY_TEXT))
        $toast = [Windows.UI.Notifications.ToastNotification]::new($xml)
        $toast.Group = 'PlankRacers'
        [Windows.UI.Notifications.ToastNotificationManager]::CreateToastNotifier($env:PR_NOTIFY_APP).Show($toast)
        """;

    private const string ClearToastsScript = """
        [void][Windows.UI.Notifications.ToastNotificationManager, Windows.UI.Notifications, ContentType = WindowsRuntime]
        [Windows.UI.Notifications.ToastNotificationManager]::History.RemoveGroup('PlankRacers', $env:PR_NOTIFY_APP)
        """;

    private const string AppleScript = "on run argv\ndisplay notification (item 2 of argv) with title (item 1 of argv)\nend run";

    public enum Kind { NotifySend, WindowsToast, AppleScript }

    private readonly Log log;
    private readonly Kind kind;
    private readonly string command;
    private readonly string? closeCommand;
    private readonly string? iconFolder;
    private readonly Dictionary<Texture, string?> iconFiles = new();
    private readonly List<string> shownIds = new();
    private readonly List<Task> running = new();
    private int missing, closeMissing;

    /// <param name="command">The notification command (a test may give a script of its own).</param>
    /// <param name="closeCommand">Linux: the command that takes a shown notification back (gdbus).</param>
    /// <param name="iconFolder">Where pictures are written as PNG files for the command; null: no pictures.</param>
    public DesktopNotifier(Log log, Kind kind, string command, string? closeCommand = null, string? iconFolder = null)
    {
        this.log = log;
        this.kind = kind;
        this.command = command;
        this.closeCommand = closeCommand;
        this.iconFolder = iconFolder;
    }

    /// <summary>The notifier of the desktop the game runs on; pictures go to "icons" in the data folder.</summary>
    public static DesktopNotifier ForThisDesktop(Log log, string? dataFolder)
    {
        string? icons = dataFolder == null ? null : Path.Combine(dataFolder, "icons");
        if (OperatingSystem.IsWindows()) return new DesktopNotifier(log, Kind.WindowsToast, "powershell.exe");
        if (OperatingSystem.IsMacOS()) return new DesktopNotifier(log, Kind.AppleScript, "osascript");
        return new DesktopNotifier(log, Kind.NotifySend, "notify-send", "gdbus", icons);
    }

    public void Show(NotificationChannel channel, Notification notification, Texture? icon)
    {
        if (Volatile.Read(ref missing) != 0) return;
        var start = new ProcessStartInfo(command) { UseShellExecute = false, CreateNoWindow = true };
        switch (kind)
        {
            case Kind.NotifySend:
                start.ArgumentList.Add("--app-name=" + AppName);
                start.ArgumentList.Add("--print-id");
                start.ArgumentList.Add("--urgency=" + (channel.Importance >= NotificationImportance.Default ? "normal" : "low"));
                if (IconFile(icon) is string file) start.ArgumentList.Add("--icon=" + file);
                // Everything after "--" is text, even a title that starts with a dash.
                start.ArgumentList.Add("--");
                start.ArgumentList.Add(notification.Title);
                start.ArgumentList.Add(notification.Text);
                break;
            case Kind.WindowsToast:
                AddPowerShell(start, ToastScript);
                start.Environment["PR_NOTIFY_TITLE"] = notification.Title;
                start.Environment["PR_NOTIFY_TEXT"] = notification.Text;
                break;
            case Kind.AppleScript:
                start.ArgumentList.Add("-e");
                start.ArgumentList.Add(AppleScript);
                start.ArgumentList.Add(notification.Title);
                start.ArgumentList.Add(notification.Text);
                break;
        }
        Run(start, isClose: false, kind == Kind.NotifySend ? RememberId : null);
    }

    public void WithdrawAll()
    {
        switch (kind)
        {
            case Kind.NotifySend:
                if (closeCommand == null) return;
                string[] ids;
                lock (shownIds) { ids = shownIds.ToArray(); shownIds.Clear(); }
                foreach (var id in ids)
                {
                    if (Volatile.Read(ref closeMissing) != 0) return;
                    var close = new ProcessStartInfo(closeCommand) { UseShellExecute = false, CreateNoWindow = true };
                    foreach (var a in new[] { "call", "--session", "--dest", "org.freedesktop.Notifications",
                        "--object-path", "/org/freedesktop/Notifications",
                        "--method", "org.freedesktop.Notifications.CloseNotification", id })
                        close.ArgumentList.Add(a);
                    Run(close, isClose: true, null);
                }
                break;
            case Kind.WindowsToast:
                if (Volatile.Read(ref missing) != 0) return;
                var clear = new ProcessStartInfo(command) { UseShellExecute = false, CreateNoWindow = true };
                AddPowerShell(clear, ClearToastsScript);
                Run(clear, isClose: false, null);
                break;
            // macOS offers no way to take a script's notification back; it stays in the notification centre.
        }
    }

    /// <summary>Waits for the commands started so far (tests).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task[] tasks;
        lock (running) tasks = running.ToArray();
        return Task.WaitAll(tasks, timeout);
    }

    private static void AddPowerShell(ProcessStartInfo start, string script)
    {
        foreach (var a in new[] { "-NoProfile", "-NonInteractive", "-ExecutionPolicy", "Bypass", "-WindowStyle", "Hidden", "-Command", script })
            start.ArgumentList.Add(a);
        start.Environment["PR_NOTIFY_APP"] = WindowsAppId;
    }

    // notify-send --print-id answers with the notification's number, which closes it later.
    private void RememberId(string output)
    {
        string id = output.Trim();
        if (id.Length > 0 && uint.TryParse(id, out uint n) && n > 0)
            lock (shownIds) shownIds.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Starts a command on a worker thread and logs how it failed. <paramref name="isClose"/>:
    /// it is the command that takes notifications back, which has its own "missing" flag.</summary>
    private void Run(ProcessStartInfo start, bool isClose, Action<string>? output)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var task = Task.Run(async () =>
        {
            try
            {
                using var p = Process.Start(start)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                await p.WaitForExitAsync().ConfigureAwait(false);
                if (p.ExitCode != 0)
                {
                    string why = (await stderr.ConfigureAwait(false)).Trim();
                    log.Error($">>> ERROR : {Path.GetFileName(start.FileName)} exited with code {p.ExitCode}{(why.Length > 0 ? ": " + FirstLine(why) : "")}");
                    return;
                }
                output?.Invoke(await stdout.ConfigureAwait(false));
            }
            catch (Win32Exception e)
            {
                int before = isClose ? Interlocked.Exchange(ref closeMissing, 1) : Interlocked.Exchange(ref missing, 1);
                if (before == 0)
                    log.Error($">>> ERROR : '{start.FileName}' cannot be started ({e.Message}); " +
                        (isClose ? "shown notifications stay until closed by hand" : "desktop notifications are off for this run"));
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                log.Error($">>> ERROR : '{start.FileName}' failed: {e.Message}");
            }
        });
        lock (running)
        {
            running.RemoveAll(t => t.IsCompleted);
            running.Add(task);
        }
    }

    private static string FirstLine(string text)
    {
        int cut = text.IndexOf('\n');
        return cut < 0 ? text : text[..cut].TrimEnd();
    }

    // The picture as a PNG file, written once per run; null when there is none or it cannot be written.
    private unsafe string? IconFile(Texture? icon)
    {
        if (icon == null || iconFolder == null) return null;
        if (iconFiles.TryGetValue(icon, out var known)) return known;
        string? path = Path.Combine(iconFolder, SafeName(icon.Name) + ".png");
        try
        {
            Directory.CreateDirectory(iconFolder);
            fixed (byte* pixels = icon.Pixels)
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path))
                {
                    log.Error($">>> ERROR : notification picture '{path}' could not be written; notifications show without it");
                    path = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : notification picture folder '{iconFolder}' cannot be used ({e.Message})");
            path = null;
        }
        iconFiles[icon] = path;
        return path;
    }

    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '_') chars[i] = '_';
        return chars.Length == 0 ? "icon" : new string(chars);
    }
}
