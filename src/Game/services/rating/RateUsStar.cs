using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>One star of the rating panel: hovering lights the stars up to it, pressing it rates.</summary>
public sealed class RateUsStar : Behaviour, IPointerEnter, IPointerExit, IPointerDown
{
    public RateUs? rateUs_script;

    /// <summary>1 for the first star, up to the number of stars.</summary>
    public int starNum;

    public void OnPointerEnter(PointerEvent e) => rateUs_script?.RateStar_Click(StarBtnEnum.Enter, starNum);

    /// <summary>The stars keep the count of the last hovered one.</summary>
    public void OnPointerExit(PointerEvent e) => rateUs_script?.RateStar_ChangeColor();

    public void OnPointerDown(PointerEvent e)
    {
        if (rateUs_script == null) return;
        rateUs_script.RateStar_Click(StarBtnEnum.Down, starNum);
        rateUs_script.Btn_Submit();
    }
}
