using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PlankRacers.Engine;

/// <summary>
/// A rigid body: makes its object and the colliders on it and below it (those without a body of
/// their own) move as one. Dynamic bodies are simulated; kinematic ones move only by their velocity
/// and by code, and push dynamic ones. The node follows the body after every physics step; moving
/// the node from code moves the body (see <see cref="PhysicsWorld"/> for how such moves are swept).
/// Velocities are in world units per second and radians per second, world space.
/// </summary>
public sealed class Body : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private AxisLock locks;

    [NotCopied] internal RigidBody? Rb;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal readonly List<ColliderState> Colliders = new(2);
    [NotCopied] internal bool QueuedDirty;
    [NotCopied] internal int SyncedVersion = int.MinValue;
    [NotCopied] internal int ScanStamp;
    [NotCopied] internal bool MovedThisStep;
    /// <summary>Enabled, but resting outside the solver: kinematic, still and without colliders.</summary>
    [NotCopied] internal bool Dormant;

    [NotCopied] private Vector3 velocity;
    [NotCopied] private Vector3 angularVelocity;
    [NotCopied] internal Vector3 PendingDv;
    [NotCopied] internal Vector3 PendingDw;
    [NotCopied] internal Vector3 PendingAngularImpulse;
    [NotCopied] internal bool HasMovePosition, HasMoveRotation;
    [NotCopied] internal Vector3 MoveTargetPosition;
    [NotCopied] internal Quaternion MoveTargetRotation = Quaternion.Identity;
    [NotCopied] internal bool KinematicDriven;
    [NotCopied] internal Vector3 SavedVelocity, SavedAngularVelocity, DriveTargetPosition;
    [NotCopied] internal Quaternion DriveTargetRotation;
    [NotCopied] internal Vector3 PrevPosition, CurPosition;
    [NotCopied] internal Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; they can be switched at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; ApplySettings(); Reconsider(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Rb != null) Rb.AffectedByGravity = value; }
    }

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Runtime.CurrentOrNull?.Log.Error($"Body.Mass must be above 0, got {value}; kept {mass}."); return; }
            mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear damping per second: each physics step velocity is divided by 1 + Drag × step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; ApplyDamping(); }
    }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; ApplyDamping(); }
    }

    /// <summary>World axes the body may not move along or turn about (contacts included).</summary>
    public AxisLock Locks
    {
        get => locks;
        set { locks = value; if (Rb != null) Rb.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Shorthand for locking or freeing all three rotation axes.</summary>
    public bool LockRotation
    {
        get => (locks & AxisLock.Rotation) == AxisLock.Rotation;
        set => Locks = value ? locks | AxisLock.Rotation : locks & ~AxisLock.Rotation;
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Rb != null ? Rb.Velocity.ToV() : velocity;
        set
        {
            if (!IsFinite(value)) return;
            velocity = value;
            if (Rb != null) Rb.Velocity = value.ToJ();
            else if (Dormant && value != Vector3.Zero) Reconsider();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rb != null ? Rb.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            angularVelocity = value;
            if (Rb != null) Rb.AngularVelocity = value.ToJ();
            else if (Dormant && value != Vector3.Zero) Reconsider();
        }
    }

    /// <summary>The body's world position as simulated (the node's after each step).</summary>
    public Vector3 Position => Rb != null ? Rb.Position.ToV() : Node.Position;

    /// <summary>The body's world rotation as simulated.</summary>
    public Quaternion Rotation => Rb != null ? Rb.Orientation.ToQ() : Node.Rotation;

    /// <summary>True while the body is in the physics world (its object live and the component enabled); a
    /// still kinematic body without colliders counts, though it rests outside the solver.</summary>
    public bool IsSimulated => Rb != null || Dormant;

    /// <summary>True while the body rests outside the solver (kinematic, still, no colliders): it goes
    /// wherever its node goes, so drawing treats it as part of whatever carries it.</summary>
    public bool IsResting => Dormant;

    /// <summary>Pushes the body at the next physics step; see <see cref="ForceMode"/>. Ignored while kinematic.</summary>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value) || Dormant) return;
        float dt = Engine.Time.PhysicsStep;
        PendingDv += mode switch
        {
            ForceMode.Force => value * (dt / mass),
            ForceMode.Acceleration => value * dt,
            ForceMode.Impulse => value / mass,
            _ => value,
        };
    }

    /// <summary>Turns the body at the next physics step; torque in world axes; see <see cref="ForceMode"/>.</summary>
    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value) || Dormant) return;
        float dt = Engine.Time.PhysicsStep;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += value * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += value; break;
            case ForceMode.Acceleration: PendingDw += value * dt; break;
            default: PendingDw += value; break;
        }
    }

    /// <summary>
    /// Moves the body to a world position during the next physics step. A kinematic body travels
    /// there with the velocity that takes it there in one step (so it pushes what is in the way);
    /// a dynamic body is swept there like a code move of its node and stops at what it meets.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        MoveTargetPosition = position;
        HasMovePosition = true;
        if (Dormant) Reconsider();
    }

    /// <summary>Turns the body to a world rotation during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        if (Dormant) Reconsider();
    }

    /// <summary>Position for drawing between physics steps: <paramref name="alpha"/> 0 is the previous step's
    /// pose, 1 the last one (use <see cref="Engine.Time.PhysicsAlpha"/>).</summary>
    public Vector3 InterpolatedPosition(float alpha) =>
        Rb == null ? Node.Position : Vector3.Lerp(PrevPosition, CurPosition, Math.Clamp(alpha, 0f, 1f));

    /// <summary>Rotation for drawing between physics steps (see <see cref="InterpolatedPosition"/>).</summary>
    public Quaternion InterpolatedRotation(float alpha) =>
        Rb == null ? Node.Rotation : Quaternion.Slerp(PrevRotation, CurRotation, Math.Clamp(alpha, 0f, 1f));

    protected internal override void OnEnable()
    {
        World = Runtime.Physics();
        World.BodyEnabled(this);
    }

    protected internal override void OnDisable() => World?.BodyDisabled(this);

    // ---- used by the world ------------------------------------------------------------------

    internal Vector3 StoredVelocity => velocity;

    /// <summary>Asks the world to look again at whether this body rests outside the solver.</summary>
    private void Reconsider()
    {
        if (World != null && IsActiveAndEnabled) World.BodyChanged(this);
    }

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Copies every setting onto the Jitter2 body.</summary>
    internal void ApplySettings()
    {
        if (Rb == null) return;
        var v = Rb.Velocity;
        var w = Rb.AngularVelocity;
        Rb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Rb.Velocity = v;
        Rb.AngularVelocity = w;
        Rb.AffectedByGravity = useGravity;
        Rb.AllowedMotion = ToMotionAxes(locks);
        ApplyDamping();
        UpdateMass();
    }

    internal void UpdateMass()
    {
        if (Rb == null) return;
        if (Rb.Shapes.Count > 0) Rb.SetMassInertia(mass);
        else
        {
            // A body without shapes still needs a sensible inertia: that of a unit cube of its mass.
            float inv = 6f / mass;
            var inverseInertia = new JSymmetricMatrix(inv, 0f, 0f, inv, 0f, inv);
            Rb.SetMassInertia(in inverseInertia, 1f / mass, setAsInverse: true);
        }
    }

    private void ApplyDamping()
    {
        if (Rb == null) return;
        Rb.Damping = (StepDamping(drag), StepDamping(angularDrag));
    }

    // Jitter2 multiplies velocity by (1 - d) once per world step.
    private static float StepDamping(float perSecond) => Math.Clamp(1f - 1f / (1f + perSecond * Engine.Time.PhysicsStep), 0f, 1f);

    private static MotionAxes ToMotionAxes(AxisLock l)
    {
        var m = MotionAxes.All;
        if ((l & AxisLock.PositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((l & AxisLock.PositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((l & AxisLock.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((l & AxisLock.RotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((l & AxisLock.RotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((l & AxisLock.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
