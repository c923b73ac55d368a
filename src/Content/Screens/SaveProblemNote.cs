using System.Numerics;
using PlankRacers.Engine;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// One line on the menu while the preference store cannot save (its folder cannot be written, or a
/// folder stands where the file belongs): the player learns that progress will not be kept. The log
/// has the details.
/// </summary>
public sealed class SaveProblemNote : Behaviour
{
    public const string Message = "Progress will not be saved: the data folder cannot be written (see the log)";

    /// <summary>The note's plate, shown only while there is a problem.</summary>
    public SceneObject? Plate;

    public static void Build(UiRect menu)
    {
        var plate = Panel(menu, "SaveProblem", Glass, new Vector2(0.5f, 0f), new Vector2(980, 44), new Vector2(0, 292), 22);
        plate.RaycastTarget = false;
        var label = Label(plate, "Label", Message, 24, Gold);
        // A portrait window is too narrow for the line: two lines above the upgrade buttons.
        label.Wrap = true;
        PortraitLayout.Move(plate.Rect!, new Vector2(0, 500), new Vector2(640, 76));
        menu.Owner.Add<SaveProblemNote>(n => n.Plate = plate.Owner);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        bool show = Runtime.Prefs.SaveProblem != null;
        if (Plate != null && Plate.ActiveSelf != show) Plate.SetActive(show);
    }
}
