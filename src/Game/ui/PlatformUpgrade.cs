using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The starting-plank upgrade: its level is the number of planks the player's racer carries at the start
/// of every level, and a purchase in the menu hands the waiting racer its plank at once.</summary>
public sealed class PlatformUpgrade : UpgradeTab
{
    /// <summary>The starting-plank upgrade of the scene.</summary>
    public static PlatformUpgrade? Instance { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    public override void Upgrade()
    {
        base.Upgrade();
        PlayerController.Instance?.AddPlatform(1);
    }
}
