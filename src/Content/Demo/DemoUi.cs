/*
 * Builds a title card and a button on a 1280 by 720 screen canvas, then hands over to a component
 * on the button's own object, which subscribes to the button's clicks and rewrites its label.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Demo;

/// <summary>The demo's overlay: a title card and a button that counts its clicks.</summary>
public static class DemoUi
{
    public static void Build(Runtime runtime)
    {
        var canvas = Ui.ScreenCanvas(runtime, "Demo UI", new Vector2(1280f, 720f));

        var card = Ui.Image(canvas, "Title card", new Color(0.08f, 0.12f, 0.2f, 0.55f));
        card.CornerRadius = 14f;
        card.Rect!.Place(new Vector2(0f, 1f), new Vector2(330f, 86f), new Vector2(24f, -24f));
        // Of the card's height of 86, the insets 30 and 6 leave 50 for the title; 8 and 52 leave
        // 26 for the subtitle.
        Ui.Text(card, "Title", "Plank Racers", 40f, Color.White).Rect!.Stretch(0, 30, 0, 6);
        Ui.Text(card, "Subtitle", "renderer demo", 22f, new Color(0.8f, 0.88f, 1f)).Rect!.Stretch(0, 8, 0, 52);

        // This starting text must match the format in OnClicked, because the counter writes
        // nothing before the first click.
        var button = Ui.Button(canvas, "Click button", "Clicks: 0", new Color(0.96f, 0.62f, 0.18f), 30f);
        button.Rect!.Place(new Vector2(1f, 0f), new Vector2(240f, 72f), new Vector2(-28f, 28f));
        button.Owner.Get<Image>()!.CornerRadius = 16f;
        button.Owner.Add<ClickCounter>();
    }
}

/// <summary>Counts clicks of the button on its object and shows the count on the button's label.</summary>
public sealed class ClickCounter : Behaviour
{
    [NotCopied] private int clicks;
    [NotCopied] private Button? button;
    [NotCopied] private Text? label;

    /// <summary>Clicks seen so far.</summary>
    public int Clicks => clicks;

    protected override void OnCreate()
    {
        button = Owner.Get<Button>();
        label = Owner.GetInChildren<Text>();
        if (button != null) button.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        // Pairs with the subscription in OnCreate, so the button keeps no reference to a destroyed
        // counter.
        if (button != null) button.Clicked -= OnClicked;
    }

    private void OnClicked()
    {
        clicks++;
        // Without a label the count still rises, unseen.
        if (label != null) label.Value = $"Clicks: {clicks}";
    }
}
