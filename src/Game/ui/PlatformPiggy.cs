using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The piggy-bank panel that fills one turn per level towards the next plank skin.</summary>
public class PlatformPiggy : Behaviour
{
    public const string PiggyIndexKey = "PlatPiggy";

    /// <summary>Whether the panel is due: a turn is marked and some skin has not been through the bank yet.</summary>
    public static bool CanOpen()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null || !rt.Prefs.Has(GameManager.PiggyTurnKey)) return false;
        var core = GameManager.Instance;
        if (core == null) return false;
        return rt.Prefs.GetInt(PiggyIndexKey, 1) < core.PlatformsCount;
    }
}
