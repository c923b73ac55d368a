using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>The player's racer: exactly one per level, reached through <see cref="Instance"/>.</summary>
public class PlayerController : CharacterController
{
    private static PlayerController? instance;

    /// <summary>The level's player racer, or null when none is live.</summary>
    public static PlayerController? Instance =>
        instance != null && instance.IsAttached && !instance.Owner.IsDestroyed && instance.Runtime == Runtime.CurrentOrNull ? instance : null;

    /// <summary>Shows the player's name above the racer.</summary>
    public Text? PlayerName_txt;

    protected override void OnCreate()
    {
        Runtime.App.TargetFrameRate = 300;
        instance = this;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        // No steering until the first touch.
        IsDead = true;
        base.OnStart();
        UpdatePlayerName();
    }

    /// <summary>Lets a press start a drag and the racer turn.</summary>
    public void UnlockInput() => IsDead = false;

    /// <summary>Rewrites the name tag from the stored player name.</summary>
    public void UpdatePlayerName()
    {
        var ui = UIManager.Instance;
        string name = ui != null ? ui.PlayerName : Runtime.Prefs.GetString(UIManager.PlayerNameKey, UIManager.DefaultPlayerName);
        CharacterName = name;
        if (PlayerName_txt != null) PlayerName_txt.Value = name;
    }
}
