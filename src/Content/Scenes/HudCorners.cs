using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// On the camera rig: gives the name-tag layout the heads-up display's corner widgets to keep off (the
/// placement badge, the skip control, the coin counter and the level ring), found when the level starts,
/// once the ring kept from an earlier level is the one on screen.
/// </summary>
internal sealed class HudCorners : Behaviour
{
    protected override void OnStart()
    {
        var layout = Owner.Get<NameTagLayout>();
        var ui = UIManager.Instance;
        if (layout == null || ui == null) return;
        var found = new List<UiRect>();
        void Add(Node? n) { if (n?.Owner.Get<UiRect>() is UiRect r) found.Add(r); }
        Add(ui.PlayerPlacement_Num?.Node.Parent);
        Add(ui.GamePanel?.Node.Find("NextLevel"));
        Add(ui.CoinAmount_txt?.Node.Parent);
        Add(LevelProgress_Circle.instance?.Owner.Node.FindDeep("Plate"));
        layout.Avoid = found.ToArray();
    }
}
