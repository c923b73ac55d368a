namespace PlankRacers.Game.Ads;

/// <summary>Settings the first network applies to every request: the devices that get test videos.</summary>
public sealed class PierRequestConfiguration
{
    public PierRequestConfiguration(IEnumerable<string> testDeviceIds)
    {
        TestDeviceIds = testDeviceIds.Where(id => !string.IsNullOrWhiteSpace(id)).ToArray();
    }

    /// <summary>Device identifiers (32 hexadecimal digits, any case) that receive test videos.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; }

    public bool IsTestDevice(string deviceId)
    {
        foreach (var id in TestDeviceIds)
            if (string.Equals(id, deviceId, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>One ad request of the first network. The default options ask for any rewarded video.</summary>
public sealed class PierAdRequest
{
    /// <summary>Words about the game that may pick the video; none by default.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

/// <summary>What the first network tells when its initialisation completes.</summary>
public sealed record PierInitStatus(bool Ready, string Description);

/// <summary>Arguments of a failed load or show of the first network.</summary>
public sealed class PierAdErrorEventArgs : EventArgs
{
    public PierAdErrorEventArgs(string message) { Message = message; }

    public string Message { get; }
}

/// <summary>The reward the first network reports as earned.</summary>
public sealed class PierReward : EventArgs
{
    public PierReward(string type, double amount) { Type = type; Amount = amount; }

    public string Type { get; }
    public double Amount { get; }
}
