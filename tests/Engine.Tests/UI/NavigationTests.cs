/*
 * Checks which button ui.System selects as directions come in, and which one Submit presses. Row
 * lays out four buttons, with y growing upwards, and the tests then call Navigate, Select and
 * Submit directly, without key or gamepad input. The selection lives in ui.System and carries over
 * from call to call, so the order of moves within a test matters. The last test covers the
 * interface and text scales instead.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests.UI;

/// <summary>Keyboard and gamepad navigation between buttons, and the confirm that presses one.</summary>
public class NavigationTests
{
    // Three buttons in a row and one below the middle one:   [L] [M] [R]
    //                                                            [B]
    private static (UiFixture Ui, Button L, Button M, Button R, Button B) Row()
    {
        // The caller takes over the fixture and must dispose of it.
        var ui = new UiFixture();
        var l = ui.ButtonAt("L", 100, 600, 200, 100);
        var m = ui.ButtonAt("M", 800, 600, 200, 100);
        var r = ui.ButtonAt("R", 1500, 600, 200, 100);
        var b = ui.ButtonAt("B", 800, 200, 200, 100);
        ui.Host.Step();
        return (ui, l, m, r, b);
    }

    [Fact]
    public void Navigation_starts_at_the_default_button_and_moves_to_the_nearest_one_each_way()
    {
        var (ui, l, m, r, b) = Row();
        using var _ = ui;
        m.IsDefault = true;
        // With nothing selected, the first move only picks the default: a push to the right lands
        // on M, not on R.
        Assert.True(ui.System.Navigate(Vector2.UnitX));
        Assert.Same(m, ui.System.Selected);
        Assert.True(m.IsSelected);
        Assert.Equal(SelectState.Hover, m.State);

        // Repeated directions test the edges: right from R, down from B and up from L find nothing
        // and leave the selection as it was.
        var moves = new (Vector2 Dir, Button Expected)[]
        {
            (Vector2.UnitX, r), (Vector2.UnitX, r), (-Vector2.UnitX, m), (-Vector2.UnitY, b), (-Vector2.UnitY, b),
            (Vector2.UnitY, m), (-Vector2.UnitX, l), (Vector2.UnitY, l),
        };
        foreach (var (dir, expected) in moves)
        {
            ui.System.Navigate(dir);
            Assert.Same(expected, ui.System.Selected);
        }
    }

    [Fact]
    public void Confirm_presses_the_selected_button_or_else_the_default_and_skips_what_cannot_be_clicked()
    {
        var (ui, l, m, r, b) = Row();
        using var _ = ui;
        var pressed = new List<string>();
        foreach (var button in new[] { l, m, r, b }) { var name = button.Name; button.Clicked += () => pressed.Add(name); }
        r.IsDefault = true;
        Assert.True(ui.System.Submit());
        ui.System.Navigate(Vector2.Zero);
        // R has to be selected by now for this to reach B. From no selection the move would only
        // pick the default, and the list would read R, R.
        ui.System.Navigate(-Vector2.UnitY);
        Assert.True(ui.System.Submit());
        Assert.Equal(new[] { "R", "B" }, pressed);

        // A panel over the row leaves only what is on top: navigation cannot reach the covered buttons.
        var cover = ui.Box("Cover", 0, 500, 1920, 300);
        // The cover spans y 500 to 800 and the row 600 to 700, while B ends at 300 and stays in
        // reach.
        ui.System.Select(r);
        ui.Host.Step();
        Assert.Null(ui.System.Selected);        // the selected button went under the cover
        Assert.False(ui.System.Submit());       // and so did the default one
        Assert.True(ui.System.Navigate(Vector2.UnitY));
        Assert.Same(b, ui.System.Selected);
        cover.Owner.SetActive(false);

        // Either flag takes a button out of navigation, so M has no neighbour left on its row.
        r.Interactable = false;
        l.Navigable = false;
        ui.System.Select(m);
        ui.System.Navigate(Vector2.UnitX);
        Assert.Same(m, ui.System.Selected);
        ui.System.Navigate(-Vector2.UnitX);
        Assert.Same(m, ui.System.Selected);
    }

    [Fact]
    public void Moving_the_mouse_or_hiding_the_button_ends_the_selection()
    {
        var (ui, _, m, _, _) = Row();
        using var __ = ui;
        ui.System.Select(m);
        ui.Host.Step();
        Assert.Same(m, ui.System.Selected);
        // Neither point is over a button, so it is the movement that ends the selection, not
        // hovering elsewhere.
        ui.MovePointer(10, 10);
        ui.MovePointer(12, 10);
        Assert.Null(ui.System.Selected);

        ui.System.Select(m);
        m.Owner.SetActive(false);
        ui.Host.Step();
        Assert.Null(ui.System.Selected);
    }

    [Fact]
    public void Ui_scale_multiplies_a_screen_canvas_and_text_scale_grows_labels_as_far_as_their_rect_allows()
    {
        using var ui = new UiFixture();
        var free = Ui.Text(ui.Canvas, "Free", "Hello", 40);
        free.Rect!.Place(Vector2.Zero, new Vector2(800, 200));
        var tight = Ui.Text(ui.Canvas, "Tight", "Hello", 40);
        tight.AutoSize = true;
        tight.MinSize = 20;
        // The width is measured while the text scale is still 1, so the label fits at size 40 with
        // 2 units to spare and has almost no room to grow.
        tight.Rect!.Place(Vector2.Zero, new Vector2(tight.PreferredSize.X + 2, 60));
        ui.Host.Step();
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 3);

        ui.System.Scale = 1.25f;
        ui.System.TextScale = 1.5f;
        ui.Host.Step();
        Assert.Equal(1.25f, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(1920f / 1.25f, ui.Canvas.Rect.Width, 1);
        // 40 × 1.5, as this label does not fit itself to its rect.
        Assert.Equal(60f, free.UsedFontSize, 3);
        Assert.InRange(tight.UsedFontSize, 36f, 42f);    // it still fits its rect

        ui.System.Scale = 99f;
        ui.System.TextScale = float.NaN;
        // Too large a scale is cut to the maximum, and NaN falls back to 1.
        Assert.Equal((UiSystem.MaxScale, 1f), (ui.System.Scale, ui.System.TextScale));
    }
}
