using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The starting-plank upgrade tab: its level is the number of planks the player starts with.</summary>
public class PlatformUpgrade : Behaviour
{
    public static PlatformUpgrade? Instance { get; private set; }

    /// <summary>The upgrade's name in its preference key.</summary>
    public string Key = "";

    /// <summary>"Upgrade_" followed by <see cref="Key"/>.</summary>
    public string Upgrade_Key => "Upgrade_" + Key;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
