/*
 * Lays out the menu's level bar and hands its changeable parts to a LevelSegment. Build makes the
 * plate, then the track, fill and dots in that order, so each draws over the one before. Nothing
 * here sets progress: the fill starts empty and the badges have no sprite yet.
 */
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>The level widget of the menu: the current environment's badge, a bar with five numbered
/// level dots filled by the progress, and the next environment's badge.</summary>
internal static class LevelWidget
{
    /// <summary>
    /// With the bar 380 units wide and dots 46 wide, up to eight fit without overlapping.
    /// </summary>
    public const int LabelCount = 5;

    public static LevelSegment Build(Component parent, ContentAssets assets)
    {
        var bg = Panel(parent, "LevelWidget", Glass, new Vector2(0.5f, 1f), new Vector2(620, 104), new Vector2(0, -24), 52);
        // The full-screen start control lies beneath, so no image here may catch the tap.
        bg.RaycastTarget = false;

        var current = Badge(bg, "Current", new Vector2(0f, 0.5f), new Vector2(6, 0));
        var next = Badge(bg, "Next", new Vector2(1f, 0.5f), new Vector2(-6, 0));

        var track = Ui.Image(bg, "Track", Track);
        track.CornerRadius = 12;
        track.RaycastTarget = false;
        Bar(track.Rect!);
        var fill = Ui.Image(bg, "Fill", Gold);
        fill.CornerRadius = 12;
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        Bar(fill.Rect!);

        var dots = Ui.Rect(bg, "Dots");
        Bar(dots);
        var labels = new Text[LabelCount];
        for (int i = 0; i < LabelCount; i++)
        {
            var dot = Ui.Image(dots, "Dot " + (i + 1), Color.White, assets.DotSprite);
            dot.RaycastTarget = false;
            // Dots sit mid-segment: for five, at 0.1, 0.3, 0.5, 0.7 and 0.9 of the bar, 76 units
            // apart.
            dot.Rect!.Place(new Vector2((i + 0.5f) / LabelCount, 0.5f), new Vector2(46, 46));
            dot.Rect.Pivot = new Vector2(0.5f, 0.5f);
            dot.Rect.AnchoredPosition = Vector2.Zero;
            labels[i] = Label(dot, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Ink);
        }

        // Added to the plate itself, because the menu moves the widget in portrait through this
        // component's owner.
        return bg.Owner.Add<LevelSegment>(l =>
        {
            l.Level_FillAmount = fill;
            l.Level_Current = current;
            l.Level_Next = next;
            l.Levels = labels;
        });
    }

    // The bar between the two badges, 24 units tall, across the middle.
    private static void Bar(UiRect r)
    {
        // Track, fill and dots share this rect, so fill fractions line up with dot positions.
        // Stretched anchors make the width 620 - 240 = 380, leaving 120 at each end for a badge.
        r.AnchorMin = new Vector2(0f, 0.5f);
        r.AnchorMax = new Vector2(1f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(-240f, 24f);
        r.AnchoredPosition = Vector2.Zero;
    }

    private static Image Badge(Component parent, string name, Vector2 at, Vector2 position)
    {
        var img = Ui.Image(parent, name, Color.White);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Rect!.Place(at, new Vector2(92, 92), position);
        return img;
    }
}
