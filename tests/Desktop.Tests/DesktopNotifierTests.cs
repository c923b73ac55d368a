/*
 * Runs DesktopNotifier with shell scripts, or paths that do not exist, in place of the notify and
 * close commands. The scripts record their arguments in a temporary folder, and the tests read
 * them back after WaitIdle reports that the background work is done. The log is captured instead
 * of printed, so its lines can be checked. The test runner makes a new instance for each test,
 * which gives each its own folder, and Dispose deletes it.
 */
using PlankRacers.Engine;

namespace PlankRacers.Desktop.Tests;

/// <summary>The desktop's notification command, played by small scripts that write down their arguments.</summary>
public sealed class DesktopNotifierTests : IDisposable
{
    private static readonly NotificationChannel Channel = new() { Id = "Reminders_channel", Name = "Reminders Channel" };
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-notify-");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// This method takes the name Path inside the class, so the framework's class has to be written
    /// out in full.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(dir.FullName, name);

    private static void MakeRunnable(string path)
    {
        // A newly written file is not executable on Unix and could not be started as a command.
        // Windows has no such modes and the call would throw there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    // A command that writes each argument on its own line to `record` and prints `answer`.
    private string Script(string name, string record, string answer)
    {
        string path = Path(name);
        // The quoted "$@" keeps each argument whole, spaces included, so one argument gives one
        // line in the record. The answer goes to standard output, where the notifier reads the
        // number of the notification.
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{Path(record)}'\necho {answer}\n");
        MakeRunnable(path);
        return path;
    }

    [SkippableFact]
    public void TheTextsReachTheCommandAsArgumentsUntouchedAndTheShownNotificationIsTakenBackByItsNumber()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in commands are shell scripts");
        var log = new Log { Capture = true, ToConsole = false };
        var notifier = new DesktopNotifier(log, DesktopNotifier.Kind.NotifySend,
            Script("notify", "shown.txt", "42"), Script("close", "closed.txt", ""), Path("icons"));
        // Texts a shell would take apart: an option-like start, a command substitution, quotes, a separator.
        const string title = "-rf $(touch pwned) \"quoted\"";
        const string text = "two words; `touch pwned-too` & more";

        notifier.Show(Channel, new Notification { Title = title, Text = text }, new Texture("icon_1", 8, 8));
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(20)), "the command did not finish");
        string icon = Path("icons/icon_1.png");
        // The "--" ends the options, so a title that starts with "-rf" is taken as text. The
        // comparison covers the order too.
        Assert.Equal(new[] { "--app-name=Plank Racers", "--print-id", "--urgency=normal", "--icon=" + icon, "--", title, text },
            File.ReadAllLines(Path("shown.txt")));
        // The first four bytes of the PNG signature show that the texture was written out as a
        // real PNG.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(icon).Take(4));
        // These files would exist only if a shell had run the commands inside the title or text.
        // The last check looks in the working directory, where a relative touch could also land.
        Assert.False(File.Exists(Path("pwned")) || File.Exists(Path("pwned-too")) || File.Exists("pwned"));

        notifier.WithdrawAll();
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(20)), "the close command did not finish");
        // The 42 at the end is what the notify script printed, so the number went from one
        // command's output into the other's arguments.
        Assert.Equal(new[] { "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.CloseNotification", "42" }, File.ReadAllLines(Path("closed.txt")));
        Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);

        // Taken back once: a second withdrawal has nothing left to close.
        File.Delete(Path("closed.txt"));
        notifier.WithdrawAll();
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.False(File.Exists(Path("closed.txt")));
    }

    [Fact]
    public void AMissingCommandIsOneLogLineAndNothingElse()
    {
        var log = new Log { Capture = true, ToConsole = false };
        var notifier = new DesktopNotifier(log, DesktopNotifier.Kind.NotifySend, Path("no-such-notify-send"), Path("no-such-gdbus"));
        // Three attempts must leave a single log line. Waiting inside the loop lets each attempt
        // fail before the next starts.
        for (int i = 0; i < 3; i++)
        {
            notifier.Show(Channel, new Notification { Title = "t" + i, Text = "x" }, null);
            Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(20)));
        }
        // Nothing was shown, so there is nothing to close. An attempt to run the missing close
        // command would log a second line and break the check below.
        notifier.WithdrawAll();
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(20)));
        var line = Assert.Single(log.Captured);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("no-such-notify-send", line.Text);
    }

    [SkippableFact]
    public void ACommandThatFailsIsLoggedWithWhatItSaid()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in command is a shell script");
        string path = Path("failing");
        // The script fails with a message on standard error, and both the exit code and that
        // message have to reach the log line.
        File.WriteAllText(path, "#!/bin/sh\necho 'Cannot reach the notification server' >&2\nexit 1\n");
        MakeRunnable(path);
        var log = new Log { Capture = true, ToConsole = false };
        var notifier = new DesktopNotifier(log, DesktopNotifier.Kind.NotifySend, path);
        notifier.Show(Channel, new Notification { Title = "t", Text = "x" }, null);
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.Contains(log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("exited with code 1: Cannot reach the notification server"));
    }
}
