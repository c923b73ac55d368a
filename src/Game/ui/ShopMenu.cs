using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The character shop on its panel object.</summary>
public class ShopMenu : Behaviour
{
    public static ShopMenu? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
