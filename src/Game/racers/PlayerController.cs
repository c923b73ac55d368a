using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The player's racer: exactly one per level, reached through <see cref="Instance"/>. It steers by
/// horizontal drags (and, on the desktop, the A/D and arrow keys), gives sound, vibration and a floating
/// counter as feedback on planks, is offered one revive when it drowns, and after winning runs the bonus
/// run over the multiplier stands.
/// </summary>
public partial class PlayerController : CharacterController
{
    private static PlayerController? instance;

    /// <summary>The level's player racer, or null when none is live.</summary>
    public static PlayerController? Instance =>
        instance != null && instance.IsAttached && !instance.Owner.IsDestroyed && instance.Runtime == Runtime.CurrentOrNull ? instance : null;

    /// <summary>Degrees of heading per screen unit of drag; multiplied by 1.6 once, before the first frame.</summary>
    public float RotateSensitivity;
    /// <summary>Heading change per second while a steering key is held, degrees (desktop extra).</summary>
    public float KeyTurnSpeed = 120f;
    /// <summary>The floating plank counter above the stack.</summary>
    public CollectNum? StackCollectNum;
    /// <summary>Plays "Info_Fade" when the race starts.</summary>
    public ClipPlayer? InfoAnim;
    /// <summary>Shows the player's stored name.</summary>
    public Text? PlayerName_txt;
    /// <summary>Sound of a plank being laid.</summary>
    public HyperAudioEvent? PlatformDrop;
    /// <summary>Sound at the end of the bonus run.</summary>
    public HyperAudioEvent? Finish_sfx;
    /// <summary>Sound when the player pushes a rival.</summary>
    public HyperAudioEvent? Push_sfx;
    /// <summary>Cool-down of the pick-up sound, seconds.</summary>
    [NotCopied] public float StackCollectTimer;
    /// <summary>Pick-up sound.</summary>
    public HyperAudioEvent? StackCollect;
    /// <summary>Interval between footstep sounds, seconds.</summary>
    public float FootStepRate;
    /// <summary>Seconds left to the next footstep sound.</summary>
    [NotCopied] public float FootStepTimer;
    /// <summary>Footstep sound.</summary>
    public HyperAudioEvent? FootStep;
    /// <summary>The player is on the bonus run.</summary>
    [NotCopied] public bool BonusMode;
    /// <summary>Multiplier of the last stand reached on the bonus run.</summary>
    [NotCopied] public int Multiplier;
    /// <summary>Camera lock point of the last stand reached.</summary>
    [NotCopied] public Node? CameraPoint;
    /// <summary>Stop point of the last stand reached.</summary>
    [NotCopied] public Vector3 MultiplierPoint;
    /// <summary>The racer's position in the last frame that had ground contact.</summary>
    [NotCopied] public Vector3 LastSafePoint;
    /// <summary>The character model now shown.</summary>
    [NotCopied] public SceneObject? CurrentPlayerObject;
    /// <summary>Pointer position of the previous frame, in screen units.</summary>
    [NotCopied] public Vector3 MousePrePos;
    /// <summary>A drag is in progress.</summary>
    [NotCopied] public bool IsDraging;
    /// <summary>Drowned, waiting for the revive offer's outcome.</summary>
    [NotCopied] public bool InLimbo;
    /// <summary>The plank-laid sound may play.</summary>
    [NotCopied] public bool CanPlayDrop;

    /// <summary>Seconds between two plank-laid sounds.</summary>
    public const float DropSoundGap = 0.07f;
    /// <summary>Seconds between two pick-up sounds.</summary>
    public const float CollectSoundGap = 0.05f;
    /// <summary>The counter rides on the stack, but no higher than this many planks.</summary>
    public const int CounterMaxHeight = 70;

    protected override void OnCreate()
    {
        Runtime.App.TargetFrameRate = 300;
        instance = this;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        CanPlayDrop = true;
        IsDead = true;
        StackCollectNum?.Owner.SetActive(false);
        var ui = UIManager.Instance;
        var model = ui?.GetCurrentCharacter();
        if (model != null) SetCharacter(model);
        else if (Anim == null) AddAnimator();
        if (ui != null) PlatData = ui.GetCurrentPlatform() ?? PlatData;
        base.OnStart();
        BonusMode = false;
        if (ui != null)
        {
            ui.OnMatchStart += StartMoving;
            base.AddPlatform(ui.GetPlatformStartCount());
        }
        SetPlayerInfo("Player", null);
        UpdatePlayerName();
        RotateSensitivity *= 1.6f;
    }

    /// <summary>A screen position in screen units: pixels divided by the shorter side of the screen.</summary>
    public Vector3 ToViewPort(Vector3 Input)
    {
        float s = MathF.Min(Runtime.Screen.Width, Runtime.Screen.Height);
        if (!(s > 0f)) s = 1f;
        return new Vector3(Input.X / s, Input.Y / s, Input.Z);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        // A press that lands on a button or panel belongs to the UI, not to steering.
        bool dragBegun = false;
        // While the game is paused the pointer belongs to the pause menu: a drag ends.
        if (Time.Paused) IsDraging = false;
        else if (input.PointerPressed && !IsDead && !UiSystem.For(Runtime).PressStartedOverUi)
        {
            MousePrePos = ToViewPort(pointer);
            IsDraging = dragBegun = true;
        }
        else if (input.PointerHeld && IsDraging)
        {
            var p = ToViewPort(pointer);
            DesiredYRot += (p.X - MousePrePos.X) * RotateSensitivity;
            MousePrePos = p;
        }
        // A press and its release can fall inside one frame (a quick click): the drag ends with it.
        if (input.PointerReleased && !input.PointerHeld && IsDraging) IsDraging = false;
        SteerByKeys(input);
        if (WaitingAfterRevive) WaitForTheSteer(dragBegun);

        base.OnFrame();

        if (ContactState) LastSafePoint = Node.Position;
        if (IsMoving && ContactState)
        {
            FootStepTimer -= Time.DeltaTime;
            if (FootStepTimer <= 0f)
            {
                FootStep?.PlayClip();
                FootStepTimer = FootStepRate;
            }
        }
        StackCollectTimer = MathF.Max(0f, StackCollectTimer - Time.DeltaTime);
    }

    /// <summary>Desktop extra: the steering keys (A/D and the arrows unless rebound), the gamepad's
    /// shoulders and its left stick turn the desired heading, at most at a steady rate.</summary>
    private void SteerByKeys(Input input)
    {
        if (IsDead) return;
        float turn = PlayerControls.Steering(Runtime);
        if (turn != 0f) DesiredYRot += turn * KeyTurnSpeed * Time.DeltaTime;
    }

    /// <summary>Lets a press start a drag and the racer turn.</summary>
    public void UnlockInput() => IsDead = false;

    /// <summary>Begins a drag at the pointer, as a press does, even while locked.</summary>
    public void ForceMouseDown()
    {
        MousePrePos = ToViewPort(new Vector3(Runtime.Input.PointerPosition, 0f));
        IsDraging = true;
    }

    /// <summary>Rewrites the name tag from the stored player name.</summary>
    public void UpdatePlayerName()
    {
        var ui = UIManager.Instance;
        string name = ui != null ? ui.PlayerName : Runtime.Prefs.GetString(UIManager.PlayerNameKey, UIManager.DefaultPlayerName);
        if (PlayerName_txt != null) PlayerName_txt.Value = name;
    }

    public override void StartMoving()
    {
        if (StackCollectNum != null)
        {
            StackCollectNum.ResetNum();
            StackCollectNum.Owner.SetActive(true);
        }
        InfoAnim?.Play("Info_Fade");
        base.StartMoving();
    }

    public override void Jump(float JumpPower)
    {
        Vibration.Vibrate(Runtime, 40);
        base.Jump(JumpPower);
    }

    /// <summary>The player cannot be pushed: it keeps its planks and its place in the race.</summary>
    public override bool Push(Vector3 Direction, out int Count)
    {
        Count = 0;
        return false;
    }

    protected override void OnPlayerPush(string PlayerName)
    {
        Push_sfx?.PlayClip();
        UIManager.Instance?.Toast(PushedToast(PlayerName));
    }

    private static readonly Dictionary<string, string> pushedToasts = new();

    /// <summary>The toast for pushing the racer named <paramref name="PlayerName"/>, made once per name
    /// (racers' names come from a short list).</summary>
    internal static string PushedToast(string PlayerName)
    {
        if (!pushedToasts.TryGetValue(PlayerName, out var text)) pushedToasts[PlayerName] = text = "You pushed " + PlayerName;
        return text;
    }
}
