namespace PlankRacers.Engine;

/// <summary>What the application needs from the operating system; the desktop and headless hosts implement it.</summary>
public interface IPlatformShell
{
    /// <summary>Opens a checked http or https address in the user's browser.</summary>
    void OpenAddress(Uri address);

    /// <summary>Asks the host to close the application after this frame.</summary>
    void Quit();
}

/// <summary>A shell that opens nothing and only records what it was asked (headless runs and tests).</summary>
public sealed class RecordingShell : IPlatformShell
{
    public List<Uri> Opened { get; } = new();
    public bool QuitRequested { get; private set; }
    public void OpenAddress(Uri address) => Opened.Add(address);
    public void Quit() => QuitRequested = true;
}

/// <summary>Application-level settings and requests: frame rate, data folder, links, quitting, pausing.</summary>
public sealed class App
{
    private readonly Runtime runtime;
    private int targetFrameRate = -1;

    internal App(Runtime runtime, string? dataFolder, IPlatformShell shell)
    {
        this.runtime = runtime;
        DataFolder = dataFolder;
        Shell = shell;
    }

    public IPlatformShell Shell { get; }

    /// <summary>The persistent data folder (prefs, log, downloads); null for a purely in-memory run.</summary>
    public string? DataFolder { get; }

    /// <summary>Frames per second the host aims for; -1 lets it choose.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value <= 0 ? -1 : value;
            TargetFrameRateChanged?.Invoke(targetFrameRate);
        }
    }

    public event Action<int>? TargetFrameRateChanged;

    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Opens an address with the platform. Only absolute http and https addresses are opened; anything
    /// else (file:, javascript:, relative paths, malformed text) is refused with an error line.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            runtime.Log.Error($">>> ERROR : refused to open address '{address}': only http and https addresses are opened");
            return false;
        }
        try
        {
            Shell.OpenAddress(uri);
            return true;
        }
        catch (Exception e)
        {
            runtime.Log.Error($">>> ERROR : could not open '{uri}': {e.Message}");
            return false;
        }
    }

    public void Quit() => Shell.Quit();

    /// <summary>Called by the host when the window loses or regains focus or is minimised and restored.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        runtime.Broadcast(new AppPauseHook(paused));
        // A paused game may be closed from outside without a quit: keep what it has.
        if (paused) runtime.Prefs.Flush();
    }

    /// <summary>Called by the host once, when the application closes.</summary>
    public void RaiseQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        runtime.Broadcast(default(AppQuitHook));
        runtime.Prefs.Flush();
    }
}
