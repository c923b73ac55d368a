using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// What makes a scene object a racer, the player's or a computer's. A racer runs by moving its own
/// position along its facing, turns towards <see cref="DesiredYRot"/>, tests the ground under its feet
/// with a box sweep every physics step, and over the water either lays its top plank as a bridge tile
/// or, empty-handed, jumps once. Its rigid body supplies gravity, collisions and jumps and falls.
/// </summary>
public partial class CharacterController : Behaviour
{
    /// <summary>Height of one plank in the carried stack.</summary>
    public const float PlatformLength = 0.13f;
    /// <summary>Hanging pose offsets of a climb.</summary>
    public const float HangYOffset = 1.07f;
    public const float HangXZOffset = 0.3f;
    /// <summary>The height at or below which a racer drowns.</summary>
    public const float DEADZONE_Y = -2.0f;
    /// <summary>Size the drowning splash is played at.</summary>
    public const float SplashSize = 3.5f;

    /// <summary>Boost starts after more than this many seconds of unbroken contact with laid planks.</summary>
    public const float BoostDelay = 0.6f;

    /// <summary>Base running speed, units per second.</summary>
    public float MoveSpeed;
    /// <summary>How fast the racer turns towards <see cref="DesiredYRot"/>, per second.</summary>
    public float RotateLerpSpeed;
    /// <summary>Speed factor while running on laid planks (above 1 for a boost).</summary>
    public float PlatformSpeedMultiplier;
    /// <summary>Water surface height at which planks are laid (world height).</summary>
    public float SeaLevel;
    /// <summary>Upward speed of the jump over water, units per second.</summary>
    public float JumpPower;
    /// <summary>How far above a wall hit the ledge is searched, units.</summary>
    public float GrabMaxLength;
    /// <summary>Speed of the snap to the hanging pose, units per second.</summary>
    public float ClimbSnapSpeed;
    /// <summary>How fast the model's local tilt returns to upright, per second.</summary>
    public float GraphicsResetSpeed;
    /// <summary>Decay rate of <see cref="SpeedMultiplier"/> towards 1, per second.</summary>
    public float DashDampAmount;
    /// <summary>Strength of a push received.</summary>
    public float PushPower;

    /// <summary>Parent of the carried planks.</summary>
    public Node? StackPoint;
    /// <summary>The plank template whose pool supplies every carried plank.</summary>
    public Platform? PlatformTemplate;
    /// <summary>Holder of the crown.</summary>
    public Node? CrownPoint;
    /// <summary>Origin and direction of the ledge test.</summary>
    public Node? GrabPoint;
    /// <summary>Holder of the character model.</summary>
    public Node? Graphics;
    /// <summary>Layers that count as ground, walls and laid planks.</summary>
    public LayerMask GroundMask;
    /// <summary>Half extents of the ledge-test box.</summary>
    public Vector3 GrabCollisionSize;
    /// <summary>The racer's body collider.</summary>
    public BoxCollider? GroundCollider;
    /// <summary>Plays "Stack_pop" when planks are added.</summary>
    public ClipPlayer? StackAnim;
    /// <summary>Speed-boost trail.</summary>
    public ParticleEffect? DashPS;
    /// <summary>Puff when pushed.</summary>
    public ParticleEffect? SmokePS;
    /// <summary>Pooled splash played when drowning.</summary>
    public ParticlePool? WaterParticle;
    /// <summary>Name tag text and picture.</summary>
    public Text? Name_txt;
    public Image? Tag_img;

    /// <summary>Raised when the racer is pushed out of the race.</summary>
    public event Action<CharacterController>? OnDeath;

    /// <summary>Raised with the new plank count when planks are added or one is laid.</summary>
    public event Action<int>? OnStackChange;

    /// <summary>Given to the animation state machine.</summary>
    public AnimatorController? Controller;
    /// <summary>Skeleton description given to the animation state machine.</summary>
    public Skeleton? TargetAvatar;
    /// <summary>Drowning sound.</summary>
    public HyperAudioEvent? DrownSF;

    /// <summary>The sway component on <see cref="StackPoint"/>.</summary>
    [NotCopied] public Stackmanager? StackPhysics;
    /// <summary>The racer's rigid body.</summary>
    [NotCopied] public Body? rb;
    /// <summary>The animation state machine; empty until the model is set up.</summary>
    [NotCopied] public Animator? Anim;

    /// <summary>The racer neither turns nor takes physics decisions (dead, finished, or the player
    /// before the first touch).</summary>
    [NotCopied] public bool IsDead;
    /// <summary>The racer runs forward.</summary>
    [NotCopied] public bool IsMoving;
    /// <summary>The racer has been pushed out of the race; never cleared.</summary>
    [NotCopied] public bool IsPushed;
    /// <summary>Boost factor; 1 is normal speed.</summary>
    [NotCopied] public float SpeedMultiplier = 1f;
    [NotCopied] private float desiredYRot;
    /// <summary>The carried planks, top of stack = highest plank.</summary>
    [NotCopied] public Stack<Platform> Platforms = new();
    /// <summary>Slow-down factor from the carried load, 0.75 to 1.</summary>
    [NotCopied] public float StackSpeedMultiplier = 1f;
    /// <summary>Seconds spent continuously on laid planks.</summary>
    [NotCopied] public float SpeedTimer;
    /// <summary>Ground contact found by the previous physics step.</summary>
    [NotCopied] public bool ContactState;
    /// <summary>Airborne from a jump (or from the end of a climb).</summary>
    [NotCopied] public bool IsJumping;
    /// <summary>Snapping to or playing a climb.</summary>
    [NotCopied] public bool IsClimbing;
    /// <summary>The racer's display name.</summary>
    public string CharacterName = "";
    /// <summary>Full size of the ground-test box.</summary>
    public Vector3 GroundCheckSize = new(0.4f, 0.5f, 0.4f);
    /// <summary>Horizontal direction of the push received.</summary>
    [NotCopied] public Vector3 PushDirection;
    /// <summary>Plank skin used for new planks.</summary>
    public PlatformData? PlatData;

    /// <summary>Desired heading in degrees about the world up axis.</summary>
    public float DesiredYRot { get => desiredYRot; protected set => desiredYRot = value; }

    /// <summary>The rotation of <see cref="DesiredYRot"/> about the world up axis.</summary>
    public Quaternion DesiredRot => MathX.Heading(desiredYRot);

    /// <summary>Number of carried planks.</summary>
    public int StackCount => Platforms.Count;

    protected override void OnCreate()
    {
        Platforms = new Stack<Platform>(256); // a hoarding racer carries a hundred and more
        CrownPoint?.ReserveChildren(1); // the crown comes and goes mid-race
        rb = Sibling<Body>();
        StackPhysics = StackPoint?.Owner.Get<Stackmanager>();
        OnStackChange = null;
    }

    protected override void OnStart()
    {
        IsMoving = false;
        StackSpeedMultiplier = 1f;
        if (Anim != null)
        {
            Anim.SetBool("HasStack", StackCount > 0);
            Anim.SetFloat("MoveSpeed", SpeedMultiplier);
        }
        OnStackChange += UpdateLoad;
        var core = GameManager.Instance;
        if (core == null) Log.Error($">>> ERROR : {this} found no race core to register with");
        else core.AddCharacter(this);
    }

    /// <summary>The speed factor for the carried load: 100 % empty-handed down to 75 % at 50 planks.</summary>
    private void UpdateLoad(int _) => StackSpeedMultiplier = MathX.Lerp(1f, 0.75f, MathF.Min(1f, StackCount / 50f));

    protected override void OnFrame()
    {
        if (Node.Position.Y <= DEADZONE_Y && !IsDead) DrownPlayer();
        if (IsPushed) return;
        if (IsJumping)
        {
            if (IsClimbing) return;
            CheckLedge();
        }
        if (IsClimbing) return;
        if (Graphics != null)
        {
            float f = MathX.Clamp01(GraphicsResetSpeed * Time.DeltaTime);
            Graphics.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(Graphics.LocalRotation, Quaternion.Identity, f));
        }
    }

    /// <summary>Sweeps the ground-test box from one unit above the feet down over 0.95 units against
    /// <see cref="GroundMask"/>; returns whether it hit and the tag of what it hit ("" for nothing).</summary>
    public bool CheckGroundContact(out string tag)
    {
        var world = Runtime.Physics();
        if (world.BoxCast(Node.Position + Vector3.UnitY, GroundCheckSize * 0.5f, -Vector3.UnitY, Quaternion.Identity, 0.95f, GroundMask, out var hit))
        {
            tag = hit.Collider.Tag;
            return true;
        }
        tag = "";
        return false;
    }

    protected sealed override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        if (IsMoving)
            Node.Position += Node.Forward * (MoveSpeed * SpeedMultiplier * StackSpeedMultiplier * dt);
        if (!IsClimbing && !IsDead)
            Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(Node.Rotation, DesiredRot, MathX.Clamp01(RotateLerpSpeed * dt)));

        bool contact = CheckGroundContact(out var tag);
        Anim?.SetBool("IsOnGround", contact);
        if (contact && !ContactState && IsJumping) Land();
        ContactState = contact;
        if (IsDead || IsClimbing) return;

        if (IsPushed) rb?.AddForce(PushDirection / 2f, ForceMode.Acceleration);

        SpeedMultiplier = MathF.Max(SpeedMultiplier - dt * DashDampAmount, 1f);
        if (SpeedMultiplier <= 1f && DashPS != null && DashPS.IsPlaying) DashPS.Stop();

        float y = Node.Position.Y;
        if (contact)
        {
            if (y > SeaLevel && IsJumping) IsJumping = false;
            if (tag == "Platform")
            {
                SpeedTimer += dt;
                if (SpeedTimer > BoostDelay)
                {
                    if (DashPS != null && !DashPS.IsPlaying) DashPS.Play(true);
                    SpeedMultiplier = PlatformSpeedMultiplier;
                }
            }
            else SpeedTimer = 0f;
        }
        else if (y <= SeaLevel + 0.01f)
        {
            if (StackCount > 0) LayPlatform();
            else if (!IsJumping)
            {
                if (Anim != null)
                {
                    Anim.ResetTrigger("ClimbPose");
                    Anim.Play("JumpStart", -1, 0f);
                }
                Jump(JumpPower);
            }
        }
        Anim?.SetFloat("MoveSpeed", SpeedMultiplier);
    }

    /// <summary>Adds <paramref name="Multiplier"/> to the boost factor (a jump pad adds 0.5).</summary>
    public void ForceSpeed(float Multiplier) => SpeedMultiplier += Multiplier;

    /// <summary>Leaves the ground with an upward velocity change of <paramref name="JumpPower"/>, whatever the mass.</summary>
    public virtual void Jump(float JumpPower)
    {
        IsJumping = true;
        if (rb == null) return;
        rb.IsKinematic = false;
        rb.AddForce(Vector3.UnitY * JumpPower, ForceMode.VelocityChange);
    }

    /// <summary>Starts running (subscribed to the match start).</summary>
    public virtual void StartMoving()
    {
        Anim?.SetBool("IsRunning", true);
        IsMoving = true;
    }

    /// <summary>Hook: a jump or climb ended on ground.</summary>
    public virtual void Land() { }

    /// <summary>Hook: a plank was laid.</summary>
    protected virtual void OnPlatformDrop() { }

    /// <summary>Hook: this racer pushed another.</summary>
    protected virtual void OnPlayerPush(string PlayerNames) { }

    /// <summary>Called every frame while the racer is at or below <see cref="DEADZONE_Y"/> and not dead.</summary>
    protected virtual void DrownPlayer() => Die(true);

    /// <summary>Drowns the racer: with <paramref name="SpawnPS"/> the drowning sound and a splash; the
    /// object is switched off. A drowned racer stays registered with the race core.</summary>
    public virtual void Die(bool SpawnPS)
    {
        if (IsClimbing && IsDead) return;
        if (SpawnPS)
        {
            DrownSF?.PlayClip();
            PlaySplash();
        }
        Owner.SetActive(false);
        IsDead = true;
    }

    /// <summary>The pooled splash at the water under the racer, handed back when its time is up.</summary>
    protected void PlaySplash()
    {
        var p = Node.Position;
        WaterParticle?.Play(new Vector3(p.X, DEADZONE_Y, p.Z), SplashSize, true);
    }

    /// <summary>Receives a push: the racer stops, leaves the race, drifts away and loses its planks to
    /// their pool. Returns true when the push took effect.</summary>
    public virtual bool Push(Vector3 Direction, out int Count)
    {
        // Out of the race already: a second push would list the racer among the knocked out twice.
        if (IsPushed || IsDead)
        {
            Count = 0;
            return false;
        }
        IsMoving = false;
        SmokePS?.Play(true);
        RaiseOnDeath();
        IsPushed = true;
        PushDirection = Direction;
        rb?.AddForce(new Vector3(Direction.X, 0.3f, Direction.Z) * PushPower, ForceMode.VelocityChange);
        Count = StackCount;
        while (Platforms.Count > 0)
        {
            var plank = Platforms.Pop();
            StackPhysics?.RemoveList(plank.Node);
            plank.Owner.SetActive(false);
        }
        return true;
    }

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

    /// <summary>Shows a character model under <see cref="Graphics"/> and drives it with a new state machine.</summary>
    public virtual void SetCharacter(SceneObject Obj)
    {
        if (Graphics != null)
            for (int i = Graphics.ChildCount - 1; i >= 0; i--) Graphics.GetChild(i).Owner.Destroy();
        var model = SceneObject.Copy(Obj, Graphics ?? Node);
        model.Node.LocalPosition = Vector3.Zero;
        model.Node.LocalRotation = Quaternion.Identity;
        model.SetActive(true);
        if (Anim != null) Owner.Remove(Anim);
        Anim = NewAnimator();
        Anim.SetBool("HasStack", StackCount > 0);
    }

    /// <summary>A new state machine on the racer for the model under <see cref="Graphics"/>. The skeleton
    /// is given once the animator is on the object, so it finds the model's bone nodes.</summary>
    protected Animator NewAnimator()
    {
        var a = Owner.Add<Animator>();
        a.BoneRoot = Graphics;
        a.Skeleton = TargetAvatar;
        a.Controller = Controller;
        return a;
    }

    /// <summary>Sets the racer's name and name-tag picture.</summary>
    public void SetPlayerInfo(string Name, Sprite? Tag)
    {
        CharacterName = Name ?? "";
        PlayerController.PushedToast(CharacterName); // made with the racer: a push mid-race shows it without garbage
        if (Name_txt != null) Name_txt.Value = CharacterName;
        if (Tag_img != null) Tag_img.Sprite = Tag;
    }

    /// <summary>Tells the race core this racer is out of the race.</summary>
    protected void RaiseOnDeath() => OnDeath?.Invoke(this);

    /// <summary>Raises <see cref="OnStackChange"/> with the new plank count.</summary>
    protected void RaiseOnStackChange(int count) => OnStackChange?.Invoke(count);
}
