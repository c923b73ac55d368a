using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

/// <summary>
/// A level scene (the mini level, without its player) plus what racers need: ground boxes on a
/// ground layer, a plank template and racers built from the real components on the real physics.
/// Water is wherever there is no ground; its surface is at <see cref="SeaLevel"/> (0).
/// </summary>
public sealed class RacerRig : IDisposable
{
    public const int GroundLayer = 8, RacerLayer = 9;
    public const float SeaLevel = 0f;
    public static readonly Vector3 PlankSize = new(1f, 0.1f, 0.4f);

    public RacerRig()
    {
        Layers.Define(GroundLayer, "Ground");
        Layers.Define(RacerLayer, "Racer");
        World = new TestWorld();
        World.Build(levels: 1, first: 1, setup: new LevelSetup { WithPlayer = false });
        Plank = MakePlank();
        Skin = new PlatformData { PlatformMesh = Mesh.Box("skin mesh"), PlatformMat = new Material("skin", Color.White) };
        Setting.IsVibrating = true;
    }

    public TestWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public Platform Plank { get; }
    public PlatformData Skin { get; }

    /// <summary>A controller with the racers' parameters and states.</summary>
    public static readonly AnimatorController Controller = MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("test racer").AddBool("HasStack").AddBool("IsOnGround").AddBool("IsRunning")
            .AddFloat("MoveSpeed", 1f).AddTrigger("Drop").AddTrigger("ClimbPose");
        var l = c.AddLayer("Base");
        l.DefaultState = l.AddState("Idle", new MotionClip("idle", 1f), loop: true);
        foreach (var s in new[] { "JumpStart", "Climb", "Win", "Lose" }) l.AddState(s, new MotionClip(s, 1f));
        return c;
    }

    /// <summary>A static ground box whose top is at <paramref name="top"/>, centred on (x, z).</summary>
    public SceneObject Ground(float x, float z, Vector3 size, float top = 0f, string tag = "Ground")
    {
        var o = new SceneObject(Runtime, "Ground " + tag) { Tag = tag, Layer = GroundLayer };
        o.Node.Position = new Vector3(x, top - size.Y / 2f, z);
        o.Add<BoxCollider>(c => c.Size = size);
        return o;
    }

    private Platform MakePlank()
    {
        var t = SceneObject.CreateTemplate("Plank", Runtime);
        t.Tag = "Platform";
        t.Layer = GroundLayer;
        t.Add<Body>(b => { b.IsKinematic = true; b.Mass = 0.5f; });
        var col = t.Add<BoxCollider>(c => c.Size = PlankSize);
        var mesh = new SceneObject(Runtime, "Mesh", t.Node);
        var r = mesh.Add<MeshRenderer>(m => { m.Mesh = Mesh.Box(); m.Material = new Material("wood", Color.White); });
        t.Add<ClipPlayer>(p => p.AddClip(new AnimationClipData("Platform_pop", 0.2f)));
        return t.Add<Platform>(p => { p.Col = col; p.PlatformMesh = r; p.initialPoolSize = 8; });
    }

    /// <summary>A racer of kind <typeparamref name="T"/> standing at <paramref name="at"/>, facing +z.</summary>
    public T Racer<T>(Vector3 at, Action<T>? tune = null) where T : CharacterController, new()
    {
        var o = new SceneObject(Runtime, typeof(T).Name) { Tag = "Player", Layer = RacerLayer };
        o.Node.Position = at;
        o.Add<Body>(b => b.LockRotation = true);
        var col = o.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.5f, 0); c.Size = new Vector3(0.5f, 1f, 0.5f); });
        var stack = new SceneObject(Runtime, "StackPoint", o.Node);
        stack.Node.LocalPosition = new Vector3(0, 1.2f, -0.4f);
        stack.Add<Stackmanager>(s => { s.StacksCurve = Curve.Constant(0f, 1f, 1f); s.StopCurve = Curve.Linear(0f, 0f, 1f, 1f); });
        var anim = stack.Add<ClipPlayer>(p => p.AddClip(new AnimationClipData("Stack_pop", 0.2f)));
        var graphics = new SceneObject(Runtime, "Graphics", o.Node);
        var crown = new SceneObject(Runtime, "CrownPoint", o.Node);
        return o.Add<T>(c =>
        {
            c.MoveSpeed = 5f; c.RotateLerpSpeed = 10f; c.PlatformSpeedMultiplier = 1.5f; c.SeaLevel = SeaLevel;
            c.JumpPower = 5f; c.DashDampAmount = 1f; c.GraphicsResetSpeed = 5f; c.PushPower = 5f;
            c.GrabMaxLength = 2f; c.GrabCollisionSize = new Vector3(0.2f, 0.1f, 0.2f); c.ClimbSnapSpeed = 5f;
            c.StackPoint = stack.Node; c.PlatformTemplate = Plank; c.Graphics = graphics.Node; c.CrownPoint = crown.Node;
            c.GroundMask = LayerMask.OfLayers(GroundLayer); c.GroundCollider = col; c.StackAnim = anim;
            c.Controller = Controller; c.CharacterName = typeof(T).Name; c.PlatData = Skin;
            tune?.Invoke(c);
        });
    }

    /// <summary>Gives a computer racer its state machine at once (the player's comes a frame late).</summary>
    public static void Animate(CharacterController c) =>
        c.Anim = c.Owner.Add<Animator>(a => { a.Controller = Controller; });

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int steps) => World.Host.Step(steps, Time.PhysicsStep);

    public void Dispose()
    {
        Setting.IsVibrating = true;
        World.Dispose();
    }
}

/// <summary>A computer racer that counts its jumps and landings and can be told it was pushed.</summary>
public sealed class CountingRacer : AIController
{
    public int Jumps, Lands;
    public override void Jump(float JumpPower) { Jumps++; base.Jump(JumpPower); }
    public override void Land() { Lands++; base.Land(); }
    public void Face(float degrees) => DesiredYRot = degrees;
}
