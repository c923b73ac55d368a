using System.Collections;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The level's camera rig. While the race runs it trails the player's racer at <see cref="Offset"/> in
/// the racer's steering frame, one physics step at a time, moving further out as the plank stack grows;
/// its child camera turns with the racer's heading. At the end it is locked and flown to a framing point.
/// </summary>
public class CameraController : Behaviour
{
    public static CameraController? Instance { get; private set; }

    /// <summary>Rate at which the camera's heading follows the racer, per second.</summary>
    public float RotationLerpSpeed;
    /// <summary>Rate at which the rig's position follows its goal, per second.</summary>
    public float PositionLerpSpeed;
    /// <summary>Plank count at which the zoom-out is complete (at least 1).</summary>
    public int MaxZoomCount;
    /// <summary>Its local position is the extra offset at full zoom-out.</summary>
    public Node? ZoomLocation;
    /// <summary>Speed of an unforced fly-to, world units per second.</summary>
    public float CameraLockSpeed;
    /// <summary>Rig offset from the racer, in the racer's steering frame.</summary>
    public Vector3 Offset;
    /// <summary>Following is suspended.</summary>
    [NotCopied] public bool IsLocked;
    /// <summary>The rig's clip player ("Camera_PanOut").</summary>
    [NotCopied] public ClipPlayer? Anim;
    /// <summary>The followed racer.</summary>
    [NotCopied] public PlayerController? Target;
    /// <summary>The child camera's object.</summary>
    [NotCopied] public SceneObject? Cam;
    /// <summary>The camera's world rotation at start, as Euler angles in degrees.</summary>
    [NotCopied] public Vector3 BaseEuler;
    /// <summary>Current zoom-out offset, added to <see cref="Offset"/>.</summary>
    [NotCopied] public Vector3 StackOffset;

    /// <summary>Length of a forced fly-to, seconds.</summary>
    public const float ForcedFlyTime = 0.6f;
    /// <summary>Longest unforced fly-to, seconds.</summary>
    public const float MaxFlyTime = 1.3f;
    /// <summary>How far the camera looks down at a framing point, degrees.</summary>
    public const float LockPitch = 24f;

    [NotCopied] private PlayerController? zoomSource;

    // Made with the rig, so the zoom's subscription makes no garbage mid-race.
    public CameraController() => followZoom = FollowZoom;

    protected override void OnCreate()
    {
        Instance = this;
        Cam = Owner.GetInChildren<Camera>(true)?.Owner;
        Anim = Sibling<ClipPlayer>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (zoomSource != null) zoomSource.OnStackChange -= followZoom;
    }

    protected override void OnStart()
    {
        IsLocked = false;
        Target = PlayerController.Instance;
        // Listening from the start and following from the first touch: subscribing at the touch would
        // make garbage in the race's first frames.
        zoomFollows = false;
        Watch(Target);
        if (Cam != null) BaseEuler = MathX.ToEuler(Cam.Node.Rotation);
        if (Target != null) Node.Position = Goal();
        else Log.Error(">>> ERROR : the camera found no player racer to follow");
    }

    /// <summary>Lowest height of the racer that the rig follows down to, world units: a racer that falls
    /// into the water is watched from above the surface instead of being followed under it.</summary>
    public float MinFollowHeight = float.NegativeInfinity;

    private Vector3 Goal()
    {
        var at = Target!.Node.Position;
        at.Y = MathF.Max(at.Y, MinFollowHeight);
        return at + Vector3.Transform(Offset + StackOffset, Target.DesiredRot);
    }

    protected override void OnPhysicsStep()
    {
        if (IsLocked || Target == null || !Target.IsAttached) return;
        float dt = Time.DeltaTime;
        Node.Position = Slerp(Node.Position, Goal(), MathX.Clamp01(PositionLerpSpeed * dt));
        if (Cam != null)
        {
            var heading = MathX.Euler(BaseEuler.X, BaseEuler.Y + Target.DesiredYRot, 0f);
            Cam.Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(Cam.Node.Rotation, heading, MathX.Clamp01(RotationLerpSpeed * dt)));
        }
    }

    /// <summary>Interpolates two points as vectors from the origin: the direction turns along the great
    /// circle between them and the length changes linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = MathX.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f) dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        else
        {
            float sin = MathF.Sin(angle);
            if (sin < 1e-4f)
            {
                // Opposite directions: any great circle will do; take one through a perpendicular.
                var axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
            }
            else dir = da * (MathF.Sin((1f - t) * angle) / sin) + db * (MathF.Sin(t * angle) / sin);
        }
        return dir * MathX.LerpUnclamped(la, lb, t);
    }

    /// <summary>Sets the zoom-out for a plank count: none at 0, all of it at <see cref="MaxZoomCount"/> or more.</summary>
    public void SetZoomAmount(int Count)
    {
        float t = MathF.Min((float)Count / Math.Max(1, MaxZoomCount), 1f);
        var full = ZoomLocation?.LocalPosition ?? Vector3.Zero;
        StackOffset = Vector3.Lerp(Vector3.Zero, full, t);
    }

    /// <summary>The first touch: the zoom follows the player's plank count from here on.</summary>
    public virtual void PanOut()
    {
        Watch(PlayerController.Instance);
        zoomFollows = true;
        Anim?.Play("Camera_PanOut");
    }

    [NotCopied] private readonly Action<int> followZoom;
    [NotCopied] private bool zoomFollows;

    /// <summary>Listens to <paramref name="player"/>'s plank count (instead of an earlier player's).</summary>
    private void Watch(PlayerController? player)
    {
        if (player == null || zoomSource == player) return;
        if (zoomSource != null) zoomSource.OnStackChange -= followZoom;
        player.OnStackChange += followZoom;
        zoomSource = player;
    }

    private void FollowZoom(int count)
    {
        if (zoomFollows) SetZoomAmount(count);
    }

    public void LockCamera(bool Lock) => IsLocked = Lock;

    /// <summary>Locks the rig and flies it to <paramref name="LockPos"/>.</summary>
    public void FixToFinishLine(Node LockPos, bool Forced = false)
    {
        IsLocked = true;
        FixToPos(LockPos, Forced);
    }

    /// <summary>Flies the rig to <paramref name="LockPos"/>, one physics step at a time.</summary>
    public RoutineHandle FixToPos(Node LockPos, bool Forced = false) => RestartRoutine(ref flight, FlyTo(LockPos, Forced));

    /// <summary>Seconds a fly-to over <paramref name="distance"/> takes.</summary>
    public float FlyDuration(float distance, bool Forced) =>
        Forced ? ForcedFlyTime : MathF.Min(distance / CameraLockSpeed, MaxFlyTime);

    // A new fly-to takes over from one under way.
    [NotCopied] private RoutineHandle flight;

    private IEnumerator FlyTo(Node LockPos, bool Forced)
    {
        float duration = FlyDuration(Vector3.Distance(Node.Position, LockPos.Position), Forced);
        var startPos = Node.Position;
        var startRot = Node.Rotation;
        var camStart = Cam?.Node.LocalRotation ?? Quaternion.Identity;
        var camEnd = MathX.Euler(LockPitch, 0f, 0f);
        float time = 0f;
        while (time < duration)
        {
            time = MathF.Min(time + Time.PhysicsStep, duration);
            float t = time / duration;
            Node.Position = Vector3.Lerp(startPos, LockPos.Position, t);
            Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, LockPos.Rotation, t));
            if (Cam != null) Cam.Node.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(camStart, camEnd, t));
            yield return Wait.PhysicsStep;
        }
    }
}
