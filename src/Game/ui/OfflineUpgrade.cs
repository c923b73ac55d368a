using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The offline-earnings upgrade: its level sets what the game earns per hour while it is closed
/// (<see cref="OfflineEarnings"/>). A purchase only raises and stores the level.</summary>
public sealed class OfflineUpgrade : UpgradeTab
{
    /// <summary>The offline-earnings upgrade of the scene.</summary>
    public static OfflineUpgrade? Instance { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }
}
