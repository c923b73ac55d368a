using System.Diagnostics;
using PlankRacers.Engine;

namespace PlankRacers.Desktop;

/// <summary>Opens links with the desktop's browser and remembers a request to quit.</summary>
internal sealed class DesktopShell : IPlatformShell
{
    private readonly Func<Log?> log;

    public DesktopShell(Func<Log?> log) { this.log = log; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenAddress(Uri address)
    {
        // The address has been checked to be http or https; it goes to the opener as one argument.
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address.AbsoluteUri } };
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e)
        {
            log()?.Error($">>> ERROR : could not open '{address}': {e.Message}");
        }
    }
}
