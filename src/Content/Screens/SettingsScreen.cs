/*
 * Builds the settings card once, hidden, and wires its controls to a SettingsPanel, which holds
 * the behaviour behind them. Build creates the panel first, because the row helpers hook their
 * buttons to it, then collects the rows and key slots in lists and hands them over as arrays. Rows
 * are placed by index inside two columns, and a portrait layout on the card and on each column
 * moves them for a narrow window. AddToGearPanel is a separate step that needs both the finished
 * gear menu and the finished screen.
 */
using System.Numerics;
using PlankRacers.Engine;
using PlankRacers.Game;
using static PlankRacers.Content.Screens.UiStyle;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The settings screen (hidden until opened): a card with sound and picture settings on the left and
/// the controls on the right (in a portrait window one above the other), each row a caption and its
/// control: arrows either side of a value, or a switch. Key slots show their key and wait for a new one
/// when clicked. DONE (or Escape, or the pad's back button) closes it.
/// </summary>
internal static class SettingsScreen
{
    public static readonly Vector2 CardSize = new(1180, 660);
    public static readonly Vector2 PortraitCardSize = new(680, 1090);
    /// <summary>
    /// A row is 46 high on a step of 50, which leaves 4 between rows. Two columns of 540 with
    /// margins of 30 fill 1140 of the wide card's 1180, so 40 stays free in the middle.
    /// </summary>
    private const float ColumnWidth = 540f, RowHeight = 46f, RowStep = 50f, Top = 78f;

    /// <summary>
    /// The order here is the order on screen, and the length also sets where the second column
    /// starts in portrait. Ten rows end at 78 + 9 * 50 + 46 = 574 below the card's top, while DONE
    /// begins at 660 - 78 = 582, so an eleventh row would run into it.
    /// </summary>
    private static readonly (SettingKind Kind, string Caption)[] Left =
    {
        (SettingKind.MusicVolume, "MUSIC"),
        (SettingKind.EffectsVolume, "EFFECTS"),
        (SettingKind.Vibration, "VIBRATION"),
        (SettingKind.Fullscreen, "FULLSCREEN  (F11)"),
        (SettingKind.RenderScale, "RENDER SCALE"),
        (SettingKind.FrameRateCap, "FRAME RATE CAP"),
        (SettingKind.Vsync, "VSYNC"),
        (SettingKind.UiScale, "INTERFACE SIZE"),
        (SettingKind.TextScale, "TEXT SIZE"),
        (SettingKind.Palette, "COLOURS"),
    };

    public static SettingsPanel Build(Canvas canvas)
    {
        var (shade, card) = Panels.Card(canvas, "SettingsScreen", CardSize);
        card.Owner.Add<PortraitLayout>(l => l.Portrait = Fixed(PortraitCardSize));
        ShadowLabel(card, "Title", "SETTINGS", 52, Blue, new Vector2(0.5f, 1f), new Vector2(500, 64), new Vector2(0, -12), Ink.WithAlpha(0.2f));

        var panel = shade.Add<SettingsPanel>(p => { p.SwitchOn = SettingsMenu.Switch(true); p.SwitchOff = SettingsMenu.Switch(false); });
        var rows = new List<SettingRow>();
        var slots = new List<KeySlot>();

        var left = Column(card, "Picture", right: false, portraitPosition: new Vector2(0, -Top));
        for (int i = 0; i < Left.Length; i++)
        {
            var (kind, caption) = Left[i];
            // Palette gets arrows whatever IsSwitch answers, with a wider value field.
            rows.Add(SettingChoices.IsSwitch(kind) && kind != SettingKind.Palette
                ? SwitchRow(left, i, caption, kind, panel)
                : StepRow(left, i, caption, kind, panel, wide: kind == SettingKind.Palette));
        }

        // In portrait this column starts below the first: 78 + 10 * 50 + 16 = 594 down. Its last
        // row, index 7, then ends at 594 + 350 + 46 = 990, just above DONE, which begins at 1090 -
        // 78 = 1012.
        var right = Column(card, "Controls", right: true, portraitPosition: new Vector2(0, -Top - Left.Length * RowStep - 16));
        rows.Add(SwitchRow(right, 0, "PAUSE ON FOCUS LOSS", SettingKind.PauseOnFocusLoss, panel));
        // Key rows add their slots to the list instead of returning a row, so they are not part of
        // panel.Rows.
        KeyRow(right, 1, "STEER LEFT", GameAction.SteerLeft, panel, slots);
        KeyRow(right, 2, "STEER RIGHT", GameAction.SteerRight, panel, slots);
        KeyRow(right, 3, "PAUSE  (ESC ALWAYS)", GameAction.Pause, panel, slots);
        var reset = Pill(RowAt(right, 4, "KEYS"), "Reset", "RESET KEYS", Orange, OrangeLip, new Vector2(1f, 0.5f), new Vector2(220, 40), Vector2.Zero, 20);
        reset.Clicked += panel.ResetKeys;

        var padRow = RowAt(right, 5, "GAMEPAD");
        var padName = Ui.Text(padRow, "Pad", "NO GAMEPAD CONNECTED", 18, Ink.WithAlpha(0.75f), TextAnchor.MiddleRight);
        padName.Bold = true;
        padName.AutoSize = true;
        padName.MinSize = 11;
        padName.Rect!.Stretch(230, 0, 0, 0);
        panel.PadName = padName;
        var help = Ui.Text(RowAt(right, 6, ""), "Help", "Left stick or shoulders steer; the d-pad picks, start pauses", 18, Ink.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        help.Wrap = true;
        help.AutoSize = true;
        help.MinSize = 11;
        help.Rect!.Stretch();
        var prompts = RowAt(right, 7, "");
        PadPrompts.Hint(prompts, "Select", PadButton.South, "SELECT", new Vector2(0f, 0.5f), new Vector2(0, 0), 200);
        PadPrompts.Hint(prompts, "Back", PadButton.East, "BACK", new Vector2(0f, 0.5f), new Vector2(230, 0), 200);

        var done = Pill(card, "Done", "DONE", Green, GreenLip, new Vector2(0.5f, 0f), new Vector2(260, 60), new Vector2(0, 18), 30);
        done.IsDefault = true;
        done.Clicked += panel.Close;

        // Copied only after every row helper has run; a row added below this point would not reach
        // the panel.
        panel.Rows = rows.ToArray();
        panel.KeySlots = slots.ToArray();
        Panels.PopOnShow(shade, "SettingsScreen_Open", unscaled: true);
        // Hidden last, once the panel has its rows and the opening clip is attached.
        shade.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A layout centred on the parent, so only the size differs between callers.
    /// </summary>
    private static PortraitLayout.Layout Fixed(Vector2 size) => new()
    {
        AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f),
        AnchoredPosition = Vector2.Zero, SizeDelta = size,
    };

    // A column of rows hanging from the card's top: at the left or right in a wide window, one above
    // the other (the second lower down) in a portrait one.
    private static UiRect Column(UiRect card, string name, bool right, Vector2 portraitPosition)
    {
        var column = Ui.Rect(card, name);
        // One point serves as both anchors and pivot, so the column hangs from the card's top
        // corner and its offset is measured inward: -30 from the right edge, 30 from the left.
        var at = new Vector2(right ? 1f : 0f, 1f);
        column.SetAnchors(at, at);
        column.Pivot = at;
        column.SizeDelta = new Vector2(ColumnWidth, 10 * RowStep);
        column.AnchoredPosition = new Vector2(right ? -30 : 30, -Top);
        var top = new Vector2(0.5f, 1f);
        // The size stays the same in portrait; only the anchor, pivot and position change, so the
        // rows inside need no layout of their own.
        column.Owner.Add<PortraitLayout>(l => l.Portrait = new PortraitLayout.Layout
        {
            AnchorMin = top, AnchorMax = top, Pivot = top, AnchoredPosition = portraitPosition, SizeDelta = column.SizeDelta,
        });
        return column;
    }

    /// <summary>
    /// Makes an empty strip at the given index, counted from the column's top; index 3 sits 150
    /// down. An empty caption adds no text, which leaves the full width to the caller.
    /// </summary>
    private static UiRect RowAt(UiRect column, int index, string caption)
    {
        var row = Ui.Rect(column, "Row " + index);
        // Anchored to both sides of the column, so a width delta of 0 means the column's full
        // width.
        row.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0, RowHeight);
        row.AnchoredPosition = new Vector2(0, -index * RowStep);
        if (caption.Length > 0)
        {
            var text = Ui.Text(row, "Caption", caption, 22, Ink, TextAnchor.MiddleLeft);
            text.Bold = true;
            text.AutoSize = true;
            text.MinSize = 12;
            text.Rect!.Stretch(4, 0, 250, 0);
        }
        return row;
    }

    private static SettingRow StepRow(UiRect column, int index, string caption, SettingKind kind, SettingsPanel panel, bool wide = false)
    {
        var row = RowAt(column, index, caption);
        // Measured from the right edge: the right arrow takes 44, a gap of 4 follows, then the
        // value, another gap of 4 and the left arrow. With a value of 120 the left arrow is placed
        // at -172, with 190 at -242.
        float valueWidth = wide ? 190 : 120;
        var less = Arrow(row, "Less", "<", new Vector2(-(valueWidth + 44 + 8), 0));
        var more = Arrow(row, "More", ">", Vector2.Zero);
        less.Clicked += () => panel.Step(kind, -1);
        more.Clicked += () => panel.Step(kind, 1);
        var value = Ui.Text(row, "Value", "", 22, Ink, TextAnchor.MiddleCenter);
        value.Bold = true;
        value.AutoSize = true;
        value.MinSize = 11;
        value.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(valueWidth, RowHeight), new Vector2(-44 - 4, 0));
        // The value text starts empty; the row carries it with its kind so that the panel can tell
        // which setting it shows.
        return new SettingRow { Kind = kind, Value = value };
    }

    private static Button Arrow(UiRect row, string name, string label, Vector2 position)
    {
        var face = Ui.Image(row, name, Blue);
        face.CornerRadius = 20;
        face.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(44, 40), position);
        var button = face.Owner.Add<Button>();
        Label(face, "Label", label, 26, Color.White);
        return button;
    }

    private static SettingRow SwitchRow(UiRect column, int index, string caption, SettingKind kind, SettingsPanel panel)
    {
        var row = RowAt(column, index, caption);
        var icon = Ui.Image(row, "Switch", Color.White);
        icon.PreserveAspect = true;
        icon.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(84, 44), new Vector2(-4, 0));
        // One button does for a switch: a click makes the same call as a right arrow, one step
        // forward.
        icon.Owner.Add<Button>().Clicked += () => panel.Step(kind, 1);
        var value = Ui.Text(row, "Value", "", 20, Ink.WithAlpha(0.7f), TextAnchor.MiddleRight);
        value.Bold = true;
        value.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(70, RowHeight), new Vector2(-96, 0));
        // Unlike a step row, this one also carries its picture, for the panel's SwitchOn and
        // SwitchOff sprites.
        return new SettingRow { Kind = kind, Value = value, Switch = icon };
    }

    private static void KeyRow(UiRect column, int index, string caption, GameAction action, SettingsPanel panel, List<KeySlot> slots)
    {
        var row = RowAt(column, index, caption);
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var face = Ui.Image(row, "Key " + slot, Track);
            face.CornerRadius = 10;
            // The offset is worked out for two slots: slot 0 lands at -124 and slot 1 at 0, the
            // right edge, with 8 between the 116-wide faces. A third slot would land at +124,
            // outside the row.
            face.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(116, 40), new Vector2(-(1 - slot) * 124, 0));
            // A for loop shares one variable among its closures, so without this copy every button
            // would ask to rebind the slot number left after the loop ends.
            int s = slot;
            face.Owner.Add<Button>().Clicked += () => panel.BeginRebind(action, s);
            var label = Label(face, "Label", "", 20, Color.White);
            label.MinSize = 10;
            slots.Add(new KeySlot { Action = action, Slot = slot, Label = label });
        }
    }

    /// <summary>Puts a MORE SETTINGS button under the small settings panel of the menu's gear, so it opens
    /// and closes with that panel, and lets it open the settings screen.</summary>
    public static void AddToGearPanel(Setting gear, SettingsPanel screen)
    {
        // Looked up by the name SettingsMenu.Build gives the panel. If it is not found, the error
        // is logged and the menu simply gets no such button.
        var panel = gear.Node.Find("Panel")?.Owner.Get<UiRect>();
        if (panel == null)
        {
            gear.Log.Error(">>> ERROR : the settings menu has no panel to put the settings screen's button under");
            return;
        }
        var more = Pill(panel, "MoreSettings", "MORE SETTINGS", Blue, BlueLip, new Vector2(0.5f, 0f), new Vector2(SettingsMenu.PanelSize.X, 56), Vector2.Zero, 24);
        // Pill returns the button on its face, while the face's parent is what has to be moved.
        // With its pivot at the top and its anchor on the panel's bottom edge, the button hangs 10
        // below the panel.
        var holder = more.Owner.Node.Parent!.Owner.Get<UiRect>()!;
        holder.Pivot = new Vector2(0.5f, 1f);
        holder.AnchoredPosition = new Vector2(0, -10);
        more.Clicked += screen.Open;
        more.Clicked += gear.OnGearClick; // the small panel folds away behind the screen
    }
}
