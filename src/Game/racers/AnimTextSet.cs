using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>A text widget whose words come from animation events: empty until an event sets them.</summary>
public sealed class AnimTextSet : Behaviour
{
    /// <summary>The text widget on the same object.</summary>
    [NotCopied] public Text? Text;

    protected override void OnCreate()
    {
        Text = Sibling<Text>();
        if (Text == null) Log.Error($">>> ERROR : {this} has no text widget");
        else Text.Value = "";
    }

    /// <summary>Sets the widget's text (for animation events).</summary>
    public void SetText(string text)
    {
        if (Text != null) Text.Value = text ?? "";
    }
}
