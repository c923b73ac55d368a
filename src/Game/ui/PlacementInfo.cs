using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// One row of the results list: a finisher with its placement, name and coins, or a racer knocked out
/// by a push with the death marker. The player's row is framed and its name takes the frame's colour.
/// </summary>
public class PlacementInfo : Behaviour
{
    public Text? Name_txt;
    public Text? Placement_Num;
    public Text? Placement_Suf;
    public Text? CoinAmount_txt;

    /// <summary>Shown for a finisher (number and suffix).</summary>
    public SceneObject? Stat_placement;

    /// <summary>Shown for a knocked-out racer.</summary>
    public SceneObject? Stat_Death;

    /// <summary>Frame of the player's row; its colour is also the player's name colour.</summary>
    public Image? PlayerOutline;

    /// <summary>Plays "PlacementBar_Pop".</summary>
    public ClipPlayer? Anim;

    /// <summary>The row's visible body inside its laid-out holder: moved by <see cref="SlideFrom"/>.</summary>
    public UiRect? Body;

    /// <summary>Seconds of real time a slide takes.</summary>
    public const float SlideSeconds = 0.3f;

    /// <summary>Placement number colours: entry 0 for first place, 1 for second, ...; the last entry
    /// serves every lower place.</summary>
    public Color[] PlacementsColor = Array.Empty<Color>();

    /// <summary>Fills the row. <paramref name="Placement"/> is 1 for first; a knocked-out racer
    /// (<paramref name="Dead"/>) shows the death marker instead and 0 coins.</summary>
    public void SetData(string Name, int Placement, bool Dead, int CoinAmount)
    {
        if (Name_txt != null) Name_txt.Value = Name ?? "";
        Stat_Death?.SetActive(Dead);
        Stat_placement?.SetActive(!Dead);
        if (!Dead)
        {
            Placement_Num?.SetNumber(Placement);
            if (Placement_Suf != null) Placement_Suf.Value = UIManager.GetPlacementSuffix(Placement);
            if (PlacementsColor.Length > 0)
            {
                var c = PlacementsColor[Math.Clamp(Placement - 1, 0, PlacementsColor.Length - 1)];
                if (Placement_Num != null) Placement_Num.Color = c;
                if (Placement_Suf != null) Placement_Suf.Color = c;
            }
        }
        CoinAmount_txt?.SetNumber(CoinAmount);
        if (PlayerOutline != null) PlayerOutline.Enabled = false;
    }

    /// <summary>Marks the row as the player's.</summary>
    public void AdjustForPlayer()
    {
        if (PlayerOutline == null) return;
        PlayerOutline.Enabled = true;
        if (Name_txt != null) Name_txt.Color = PlayerOutline.Color;
    }

    /// <summary>The row's pop-in.</summary>
    public void Pop() => Anim?.Play("PlacementBar_Pop");

    [NotCopied] private Vector2 slideFrom;
    [NotCopied] private float slideLeft;

    /// <summary>Drawing only: the row's body glides to its place from <paramref name="offset"/> (canvas units
    /// from it), as when the racer it shows moves down the list: the reader sees it move, not jump.</summary>
    public void SlideFrom(Vector2 offset)
    {
        if (Body == null) return;
        slideFrom = offset;
        slideLeft = SlideSeconds;
        Body.AnchoredPosition = offset;
    }

    protected override void OnFrame()
    {
        if (slideLeft <= 0f || Body == null) return;
        slideLeft = MathF.Max(slideLeft - Time.UnscaledDeltaTime, 0f);
        float t = 1f - slideLeft / SlideSeconds;
        Body.AnchoredPosition = slideFrom * (1f - t * t * (3f - 2f * t));
    }
}
