using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// One item button of the character shop and of the plank-skin panel: its picture shows the item's icon, or
/// the lock while the item is locked (and the button cannot be used then); a frame shows whether the item is
/// the chosen one; a video mark can be shown on it. A tap raises <see cref="OnSelection"/>.
/// </summary>
public sealed class ShopBtn : Behaviour
{
    /// <summary>Shows <see cref="Icon"/>, or <see cref="LockIcon"/> while the item is locked.</summary>
    public Image? Img;

    /// <summary>The selection frame.</summary>
    public Image? Border;

    /// <summary>Not usable while the item is locked.</summary>
    public Button? button;

    /// <summary>The item's icon, filled in by the panel from the item's record.</summary>
    public Sprite? Icon;

    public Sprite? LockIcon;

    /// <summary>Index of the item the button stands for: its position in its panel's list.</summary>
    public int TargetIndex;

    /// <summary>Frame while selected.</summary>
    public Sprite? SelectedImg;

    /// <summary>Frame while not selected.</summary>
    public Sprite? DeSelectedImg;

    /// <summary>The video mark.</summary>
    public SceneObject? ADIcon;

    /// <summary>Raised with the button itself when it is tapped.</summary>
    public event Action<ShopBtn>? OnSelection;

    /// <summary>Locked: the lock shows and the button cannot be used. Unlocked: the icon shows, the button can be
    /// used and the frame shows not selected.</summary>
    public void SetLock(bool IsLocked)
    {
        if (Img != null) Img.Sprite = IsLocked ? LockIcon : Icon;
        if (button != null) button.Interactable = !IsLocked;
        if (!IsLocked) SetSelection(false);
    }

    public void SetSelection(bool IsSelected)
    {
        if (Border != null) Border.Sprite = IsSelected ? SelectedImg : DeSelectedImg;
    }

    /// <summary>The button's tap.</summary>
    public void Choose() => OnSelection?.Invoke(this);

    /// <summary>Sets the item's icon; the picture shown changes at the next <see cref="SetLock"/>.</summary>
    public void SetIcon(Sprite? UnlockedIcon) => Icon = UnlockedIcon;

    public void ActivateAdIcon(bool Active) => ADIcon?.SetActive(Active);
}
