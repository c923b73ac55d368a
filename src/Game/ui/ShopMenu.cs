using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The character shop on its panel object (<see cref="UIManager.ShopPanel"/>): the characters in tiers of nine,
/// each tier on a page with its tab. A tier's buy button pays its price for one character of that tier, picked
/// at random among those not owned yet, which is chosen at once. Owned characters can be chosen freely; the
/// chosen one stands on the preview stage and becomes the player racer's look when the shop closes. The panel
/// starts hidden, so the shop is made the first time it is opened in a level.
/// </summary>
public sealed class ShopMenu : Behaviour
{
    public const string CurrentItemKey = "CurrentCubeMat";
    public const string PurchasedKeys = "PCubes";

    /// <summary>Characters a tier holds: positions 9i to 9i + 8 of <see cref="Items"/> are tier i.</summary>
    public const int TierSize = 9;

    /// <summary>The live shop.</summary>
    public static ShopMenu? Instance { get; private set; }

    /// <summary>Every character button, tier by tier.</summary>
    public List<ShopBtn> Items = new();

    /// <summary>Buy button picture while it cannot be used.</summary>
    public Sprite? DeactiveSprite;

    /// <summary>Buy button picture while it can be used.</summary>
    public Sprite? ActiveSprite;

    /// <summary>One page per tier.</summary>
    public SceneObject[] RarityShops = Array.Empty<SceneObject>();

    /// <summary>One tab per tier, at most 3.</summary>
    public Image[] RarityTabsBtn = Array.Empty<Image>();

    /// <summary>One buy button per tier.</summary>
    public Button[] BuyBtn = Array.Empty<Button>();

    /// <summary>Picture of a tab that is not open.</summary>
    public Sprite? TabsDeactiveSprite;

    /// <summary>Coins one purchase costs, per tier.</summary>
    public int[] CoinAmount = Array.Empty<int>();

    /// <summary>Each tab's own picture, taken when the shop is made and shown while that tab is open.</summary>
    [NotCopied] public Sprite?[] BtnsActiveSprite = Array.Empty<Sprite?>();

    /// <summary>Owned positions, as stored under "PCubes".</summary>
    [NotCopied] public List<int>? PurchasedIndexes;

    /// <summary>The chosen character's button.</summary>
    [NotCopied] public ShopBtn? CurrentSelected;

    protected override void OnCreate()
    {
        Instance = this;
        InitPurchasedList();
        for (int a = 0; a < Items.Count; a++)
        {
            var btn = Items[a];
            btn.SetIcon(GameManager.Instance?.GetCharacter(btn.TargetIndex)?.CharIcon);
            btn.SetLock(!HasCharacter(a));
            btn.SetSelection(false);
            btn.OnSelection += SelectItem;
        }
        CurrentSelected = StoredChoice();
        CharacterRenderPack.Instance?.SetCharacter(ModelOf(CurrentSelected));
        var ui = UIManager.Instance;
        if (ui != null) CharacterRenderPack.Instance?.SetPlatform(ui.GetCurrentPlatform());
        if (CharacterRenderPack.Instance == null) Log.Error(">>> ERROR : the shop has no preview stage");
        CurrentSelected?.SetSelection(true);
        BtnsActiveSprite = new Sprite?[3];
        for (int j = 0; j < RarityTabsBtn.Length && j < BtnsActiveSprite.Length; j++)
            BtnsActiveSprite[j] = RarityTabsBtn[j]?.Sprite;
    }

    /// <summary>Every showing returns to the first tier and refreshes the buy buttons.</summary>
    protected override void OnEnable()
    {
        OpenSegment(0);
        UpdateShopBtn();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The stored choice is a list position; one that names no button (a hand-edited file) falls back to the first.
    private ShopBtn? StoredChoice()
    {
        int chosen = Runtime.Prefs.GetInt(CurrentItemKey, 0);
        if ((uint)chosen < (uint)Items.Count) return Items[chosen];
        if (Items.Count == 0) return null;
        Log.Error($">>> ERROR : the chosen character {chosen} has no button ({Items.Count} known); showing the first");
        return Items[0];
    }

    private static SceneObject? ModelOf(ShopBtn? btn) =>
        btn == null ? null : GameManager.Instance?.GetCharacter(btn.TargetIndex)?.CharObject;

    /// <summary>Opens the tab and page of tier <paramref name="index"/>.</summary>
    public void OpenSegment(int index)
    {
        for (int j = 0; j < RarityShops.Length; j++) RarityShops[j]?.SetActive(j == index);
        for (int j = 0; j < RarityTabsBtn.Length; j++)
        {
            var tab = RarityTabsBtn[j];
            if (tab == null) continue;
            tab.Sprite = j == index && j < BtnsActiveSprite.Length ? BtnsActiveSprite[j] : TabsDeactiveSprite;
        }
    }

    /// <summary>A tier's buy button can be used while the tier has a locked character and its price is affordable.</summary>
    public void UpdateShopBtn()
    {
        int coins = GameManager.Instance?.Coin ?? 0;
        for (int i = 0; i < BuyBtn.Length; i++)
        {
            var buy = BuyBtn[i];
            if (buy == null) continue;
            bool usable = TierHasLocked(i) && i < CoinAmount.Length && coins >= CoinAmount[i];
            buy.Interactable = usable;
            var picture = buy.Target as Image;
            if (picture != null) picture.Sprite = usable ? ActiveSprite : DeactiveSprite;
        }
    }

    private bool TierHasLocked(int tier)
    {
        for (int p = tier * TierSize; p < tier * TierSize + TierSize; p++)
            if (!HasCharacter(p)) return true;
        return false;
    }

    /// <summary>The buy button of tier <paramref name="BtnIndex"/>: pays the tier's price for one of its locked
    /// characters. Nothing happens (and nothing is paid) when the tier has none left or the coins do not suffice.</summary>
    public void GemPurchase(int BtnIndex)
    {
        if ((uint)BtnIndex >= (uint)CoinAmount.Length) return;
        var purchased = PurchasedIndexes ?? InitPurchasedList();
        // The tier itself must have a character to give: paying for a full tier would take the coins for nothing.
        if (purchased.Count >= Items.Count || !TierHasLocked(BtnIndex)) return;
        var core = GameManager.Instance;
        if (core == null || !core.Buy(CoinAmount[BtnIndex])) return;
        UnlockItem(BtnIndex * TierSize);
    }

    /// <summary>Owns one of the not-owned characters at positions <paramref name="StartIndex"/> to +8, each as likely.</summary>
    public void UnlockItem(int StartIndex)
    {
        var locked = new List<int>(TierSize);
        for (int p = StartIndex; p < StartIndex + TierSize; p++)
            if (!HasCharacter(p) && p < Items.Count) locked.Add(p);
        if (locked.Count == 0)
        {
            Log.Error($">>> ERROR : no locked character from {StartIndex} on to unlock");
            return;
        }
        PurchaseIndex(locked[Runtime.Random.Range(0, locked.Count)]);
        UpdateShopBtn();
    }

    /// <summary>Owns, chooses and stores the character at list position <paramref name="CharIndex"/>.</summary>
    public void PurchaseIndex(int CharIndex)
    {
        var purchased = PurchasedIndexes ?? InitPurchasedList();
        if ((uint)CharIndex >= (uint)Items.Count)
        {
            Log.Error($">>> ERROR : character {CharIndex} has no shop button");
            return;
        }
        var btn = Items[CharIndex];
        btn.SetLock(false);
        purchased.Add(CharIndex);
        SelectItem(btn);
        SavePurchasedItems();
    }

    /// <summary>Chooses the character of <paramref name="Selectedbtn"/>: framed, previewed and stored. The one
    /// already chosen changes nothing.</summary>
    public void SelectItem(ShopBtn Selectedbtn)
    {
        if (Selectedbtn == CurrentSelected) return;
        CurrentSelected?.SetSelection(false);
        Selectedbtn.SetSelection(true);
        CurrentSelected = Selectedbtn;
        CharacterRenderPack.Instance?.SetCharacter(ModelOf(Selectedbtn));
        Runtime.Prefs.SetInt(CurrentItemKey, Items.IndexOf(Selectedbtn));
    }

    /// <summary>The close button: the player racer takes the chosen look, then the shop hides.</summary>
    public void ClosePanel()
    {
        var model = ModelOf(CurrentSelected);
        if (model != null) PlayerController.Instance?.SetCharacter(model);
        UIManager.Instance?.OpenShop(false);
    }

    /// <summary>Whether list position <paramref name="Index"/> is owned.</summary>
    public bool HasCharacter(int Index) => (PurchasedIndexes ?? InitPurchasedList()).Contains(Index);

    /// <summary>Reads the owned positions; absent, only the first character is owned.</summary>
    public List<int> InitPurchasedList() =>
        PurchasedIndexes = StoredIntList.Read(Runtime.Prefs, Log, PurchasedKeys, 0, 1);

    public void SavePurchasedItems() => StoredIntList.Write(Runtime.Prefs, PurchasedKeys, PurchasedIndexes ?? InitPurchasedList());
}
