using System.Globalization;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// One upgrade button of the menu: a level from 0 up to the length of <see cref="Prices"/> ("MAX"), raised by one
/// per purchase at the price listed for the current level and stored at once under "Upgrade_" + <see cref="Key"/>.
/// The button shows the level it stands at (counted from 1) and the next step's price, white with a highlight
/// while the coins pay for it, red otherwise; every purchase of any kind refreshes every tab.
/// </summary>
public class UpgradeTab : Behaviour
{
    public const string KeySuffix = "Upgrade_";

    /// <summary>Price of the next step.</summary>
    public Text? Price_txt;

    /// <summary>"Lvl." and the level counted from 1, or "MAX".</summary>
    public Text? Level_txt;

    /// <summary>Highlight shown while the next step is affordable.</summary>
    public SceneObject? ActiveEffect;

    /// <summary>Holds the price; hidden at the top level.</summary>
    public SceneObject? PriceSection;

    /// <summary>The button's background.</summary>
    public Image? Btn_Img;

    /// <summary>Price of step k + 1 at entry k; the length is the top level.</summary>
    public int[] Prices = Array.Empty<int>();

    /// <summary>The upgrade's name in its preference key.</summary>
    public string Key = "";

    /// <summary>Background while affordable.</summary>
    public Sprite? Active;

    /// <summary>Background otherwise.</summary>
    public Sprite? Deactive;

    /// <summary>The price's colour while affordable and otherwise.</summary>
    public static readonly Color AffordableColor = Color.White, TooDearColor = new(0.93f, 0.2f, 0.2f);

    /// <summary>The level, 0 to the length of <see cref="Prices"/>.</summary>
    [NotCopied] public int CurrentLevel;

    [NotCopied] private readonly Action refresh;

    public UpgradeTab() { refresh = UpdateButtonActivness; }

    /// <summary>"Upgrade_" followed by <see cref="Key"/>.</summary>
    public string Upgrade_Key => KeySuffix + Key;

    /// <summary>Every step has been bought.</summary>
    public bool IsMax => CurrentLevel >= Prices.Length;

    /// <summary>The next step's price is in hand.</summary>
    public bool IsAffordable => !IsMax && (GameManager.Instance?.Coin ?? 0) >= Prices[CurrentLevel];

    /// <summary>The creation step: reads the stored level.</summary>
    protected override void OnCreate() => CurrentLevel = Math.Max(0, Runtime.Prefs.GetInt(Upgrade_Key, 0));

    protected override void OnStart()
    {
        GameManager.OnCoinSpent += refresh;
        UpdateButtonData();
        UpdateButtonActivness();
    }

    protected override void OnDestroy() => GameManager.OnCoinSpent -= refresh;

    /// <summary>The button's tap: buys the next step when the coins pay for it; at "MAX" nothing happens.</summary>
    public void Click()
    {
        if (IsMax) return;
        var core = GameManager.Instance;
        if (core != null && core.Buy(Prices[CurrentLevel])) Upgrade();
    }

    /// <summary>Raises the level by one, stores it and refreshes the button.</summary>
    public virtual void Upgrade()
    {
        CurrentLevel += 1;
        Runtime.Prefs.SetInt(Upgrade_Key, CurrentLevel);
        UpdateButtonData();
        UpdateButtonActivness();
    }

    /// <summary>The level and the next step's price, or "MAX" with the price hidden.</summary>
    public void UpdateButtonData()
    {
        if (IsMax)
        {
            PriceSection?.SetActive(false);
            if (Level_txt != null) Level_txt.Value = "MAX";
            return;
        }
        if (Level_txt != null) Level_txt.Value = "Lvl." + (CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
        Price_txt?.SetNumber(Prices[CurrentLevel]);
    }

    /// <summary>The highlight, background and price colour for whether the next step is affordable.</summary>
    public void UpdateButtonActivness()
    {
        bool affordable = IsAffordable;
        ActiveEffect?.SetActive(affordable);
        if (Btn_Img != null) Btn_Img.Sprite = affordable ? Active : Deactive;
        if (Price_txt != null) Price_txt.Color = affordable ? AffordableColor : TooDearColor;
    }
}
