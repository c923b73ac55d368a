using System.Numerics;
using PlankRacers.Engine;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>One line on the first menu of a run when some of the players' course files could not be
/// loaded ("1 course could not be loaded (see log.txt)"); the log says which and why.</summary>
internal static class CourseNote
{
    public static void Build(UiRect menu, string message)
    {
        // Above the save problem's line, which may show too.
        var plate = Panel(menu, "CourseProblem", Glass, new Vector2(0.5f, 0f), new Vector2(760, 44), new Vector2(0, 344), 22);
        plate.RaycastTarget = false;
        var label = Label(plate, "Label", message, 24, Gold);
        // A portrait window is narrower than the line: two lines above the save problem's, clear of the
        // shop and skin controls on the right.
        label.Wrap = true;
        PortraitLayout.Move(plate.Rect!, new Vector2(0, 590), new Vector2(460, 76));
    }
}
