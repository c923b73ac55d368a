using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The plank-skin panel (<see cref="UIManager.PlatformPanel"/>): a button per skin. Owned skins can be worn
/// freely; a skin the piggy bank released but the player has not taken yet shows a video mark and is taken by
/// watching a video. The choice is shown on the shop's preview stage under the chosen character and becomes the
/// player racer's skin when the panel closes. The owned and the video-locked lists are shared with the piggy
/// bank for the whole run (see <see cref="PlatformSelection"/>'s static members).
/// </summary>
public sealed partial class PlatformSelection : Behaviour
{
    public const string CurrentItemKey = "CurrentPlatform_se";
    public const string ADLockedPlatformsKey = "AdLocked";
    public const string PurchasedKeys = "Pplatforms";

    /// <summary>One button per skin; the button at position i stands for skin i.</summary>
    public List<ShopBtn> Items = new();

    /// <summary>The worn skin's button.</summary>
    [NotCopied] public ShopBtn? CurrentSelected;

    /// <summary>The video-locked button whose video is being shown, or null.</summary>
    [NotCopied] public ShopBtn? ADOpenTarget;

    // Buttons whose taps already reach SelectItem: a later set-up must not subscribe them twice.
    [NotCopied] private readonly HashSet<ShopBtn> subscribed = new();
    [NotCopied] private readonly Action reward;

    public PlatformSelection() { reward = OnADFinished; }

    /// <summary>Every showing reads the lists again and sets every button up from them.</summary>
    protected override void OnEnable() => SetUp();

    private void SetUp()
    {
        InitPurchasedList();
        var core = GameManager.Instance;
        for (int a = 0; a < Items.Count; a++)
        {
            var btn = Items[a];
            if (btn == null) continue;
            btn.SetIcon(core?.GetPlatform(btn.TargetIndex)?.Icon);
            bool videoLocked = ADLockedIndexes.Contains(btn.TargetIndex);
            btn.ActivateAdIcon(videoLocked);
            // A video-locked button can be tapped: the tap offers its video.
            btn.SetLock(!videoLocked && !PurchasedIndexes.Contains(a));
            btn.SetSelection(false);
            if (subscribed.Add(btn)) btn.OnSelection += SelectItem;
        }
        CurrentSelected = StoredChoice();
        CurrentSelected?.SetSelection(true);
        var stage = CharacterRenderPack.Instance;
        if (stage == null)
        {
            Log.Error(">>> ERROR : the plank-skin panel has no preview stage");
            return;
        }
        var character = UIManager.Instance?.GetCurrentCharacter();
        if (character != null) stage.SetCharacter(character);
        if (CurrentSelected != null) stage.SetPlatform(core?.GetPlatform(CurrentSelected.TargetIndex));
    }

    // The stored choice is a list position; one that names no button (a hand-edited file) falls back to the first.
    private ShopBtn? StoredChoice()
    {
        int chosen = Runtime.Prefs.GetInt(CurrentItemKey, 0);
        if ((uint)chosen < (uint)Items.Count) return Items[chosen];
        if (Items.Count == 0) return null;
        Log.Error($">>> ERROR : the worn plank skin {chosen} has no button ({Items.Count} known); showing the first");
        return Items[0];
    }

    /// <summary>A skin button was tapped: a video-locked skin offers its video; an owned one is worn, previewed
    /// and stored. The worn one changes nothing.</summary>
    public void SelectItem(ShopBtn Selectedbtn)
    {
        if (Selectedbtn == CurrentSelected) return;
        if (ADLockedIndexes.Contains(Selectedbtn.TargetIndex))
        {
            ADOpenTarget = Selectedbtn;
            ToviraAdManager.ShowRewardedAd(reward);
            return;
        }
        CurrentSelected?.SetSelection(false);
        Selectedbtn.SetSelection(true);
        CurrentSelected = Selectedbtn;
        CharacterRenderPack.Instance?.SetPlatform(GameManager.Instance?.GetPlatform(Selectedbtn.TargetIndex));
        Runtime.Prefs.SetInt(CurrentItemKey, Items.IndexOf(Selectedbtn));
    }

    /// <summary>The video of a video-locked skin was watched: the skin is owned (not worn yet: a further tap
    /// wears it) and its button loses the mark.</summary>
    public void OnADFinished()
    {
        var target = ADOpenTarget;
        if (target == null) return;
        UnlockPlatform(target.TargetIndex);
        SetUp();
        ADOpenTarget = null;
    }

    /// <summary>The close button: the player racer takes the chosen skin, then the panel hides.</summary>
    public void ClosePanel()
    {
        if (CurrentSelected != null)
            PlayerController.Instance?.WearSkin(GameManager.Instance?.GetPlatform(CurrentSelected.TargetIndex));
        UIManager.Instance?.PlatformPanel?.SetActive(false);
    }

    /// <summary>The icon of skin <paramref name="CharacterIndex"/>.</summary>
    public Sprite? GetPlatformImg(int CharacterIndex) => GameManager.Instance?.GetPlatform(CharacterIndex)?.Icon;
}
