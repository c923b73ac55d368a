using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// What makes a scene object a racer, the player's or a computer's. It registers with the race core
/// before its first frame, can carry the leader's crown, and tells the race core when it is pushed out.
/// </summary>
public class CharacterController : Behaviour
{
    /// <summary>Holder of the crown.</summary>
    public Node? CrownPoint;

    /// <summary>Holder of the character model.</summary>
    public Node? Graphics;

    /// <summary>Name tag text and picture.</summary>
    public Text? Name_txt;
    public Image? Tag_img;

    /// <summary>Drowning sound.</summary>
    public HyperAudioEvent? DrownSF;

    /// <summary>Raised when the racer is pushed out of the race.</summary>
    public event Action<CharacterController>? OnDeath;

    /// <summary>Raised with the new plank count when planks are added or one is laid.</summary>
    public event Action<int>? OnStackChange;

    /// <summary>The racer neither turns nor takes physics decisions (dead, finished, or the player
    /// before the first touch).</summary>
    [NotCopied] public bool IsDead;

    /// <summary>The racer runs forward.</summary>
    [NotCopied] public bool IsMoving;

    /// <summary>The racer has been pushed out of the race; never cleared.</summary>
    [NotCopied] public bool IsPushed;

    [NotCopied] public float SpeedMultiplier = 1f;

    /// <summary>The racer's display name.</summary>
    public string CharacterName = "";

    /// <summary>Plank skin used for new planks.</summary>
    public PlatformData? PlatData;

    [NotCopied] private float desiredYRot;

    /// <summary>Desired heading in degrees about the world up axis.</summary>
    public float DesiredYRot { get => desiredYRot; protected set => desiredYRot = value; }

    /// <summary>The rotation of <see cref="DesiredYRot"/> about the world up axis.</summary>
    public Quaternion DesiredRot => MathX.Heading(desiredYRot);

    /// <summary>Number of carried planks.</summary>
    public virtual int StackCount => 0;

    protected override void OnCreate()
    {
        OnStackChange = null;
    }

    protected override void OnStart()
    {
        IsMoving = false;
        var core = GameManager.Instance;
        if (core == null) Log.Error($">>> ERROR : {this} found no race core to register with");
        else core.AddCharacter(this);
    }

    /// <summary>Adds <paramref name="Multiplier"/> to the boost factor.</summary>
    public void ForceSpeed(float Multiplier) => SpeedMultiplier += Multiplier;

    /// <summary>Starts running (subscribed to the match start).</summary>
    public virtual void StartMoving() => IsMoving = true;

    /// <summary>Hook: a jump or climb ended on ground.</summary>
    public virtual void Land() { }

    /// <summary>Hangs the crown on this racer unless its crown holder already holds something.</summary>
    public void SetCrown(SceneObject CrownObj)
    {
        if (CrownPoint == null)
        {
            Log.Error($">>> ERROR : {this} has no crown point");
            return;
        }
        if (CrownPoint.ChildCount > 0) return;
        CrownObj.Node.SetParent(CrownPoint, keepWorld: false);
        CrownObj.Node.LocalPosition = Vector3.Zero;
        CrownObj.Node.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Tells the race core this racer is out of the race.</summary>
    protected void RaiseOnDeath() => OnDeath?.Invoke(this);

    /// <summary>Raises <see cref="OnStackChange"/> with the new plank count.</summary>
    protected void RaiseOnStackChange(int count) => OnStackChange?.Invoke(count);
}
