using System.Numerics;
using PlankRacers.Content.Racers;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// The props that take part in the race, each placed on the ground's top at a point and a heading: a jump pad
/// that launches racers over a gap, an obstacle whose striped arm turns over the lane and knocks racers aside,
/// and a farm gate whose two wooden doors swing open (forward, along the heading) and shut by themselves. Their
/// solid parts are boxes; the parts that move are kinematic bodies following the nodes their clips turn, so
/// they push what they meet. A dead zone marks the water below the drowning height.
/// </summary>
public static class RaceProps
{
    private static readonly Material PadFrame = new("Jump pad frame", Color.FromHex("#34405E"));
    private static readonly Material PadTop = new("Jump pad top", Color.FromHex("#FF8C42"));
    private static readonly Material PadArrow = new("Jump pad arrow", Color.FromHex("#FFE14D")) { Emission = Color.FromHex("#6B5200") };
    private static readonly Material Red = new("Obstacle red", Color.FromHex("#E8453C"));
    private static readonly Material White = new("Obstacle white", Color.FromHex("#F5F5F0"));
    private static readonly Material Steel = new("Obstacle steel", Color.FromHex("#8D99AE"));
    private static readonly Material Post = new("Gate post", Color.FromHex("#7A4E2D"));

    /// <summary>Upward speed a pad launches with: about 3.3 high and, at a boosted run, 18 far.</summary>
    public const float PadPower = 8f;

    /// <summary>Side of a jump pad's square, world units.</summary>
    public const float PadSize = 2.6f;

    /// <summary>Length of the turning arm, tip to tip, and seconds of one turn.</summary>
    public const float ArmLength = 7f, TurnSeconds = 4f;

    /// <summary>Seconds a gate's doors take to swing, and how long they then stay open or shut.</summary>
    public const float SwingSeconds = 0.7f, OpenSeconds = 2.3f, ShutSeconds = 1.8f;

    /// <summary>The jump pads, turning obstacles and gates a course file places, under one holder.</summary>
    internal static void Build(Runtime rt, Course course, ContentAssets a)
    {
        if (course.JumpPads.Length + course.Obstacles.Length + course.Gates.Length == 0) return;
        var holder = new SceneObject(rt, "Race props").Node;
        foreach (var p in course.JumpPads) JumpPad(rt, a, new Vector3(p.X, 0, p.Z), p.Heading, holder);
        foreach (var o in course.Obstacles) RotatingObstacle(rt, a, new Vector3(o.X, 0, o.Z), o.Heading, o.ClockWise, holder);
        foreach (var g in course.Gates) Gate(rt, a, new Vector3(g.X, 0, g.Z), g.Heading, g.Width, holder);
    }

    public static JumpPad JumpPad(Runtime rt, ContentAssets a, Vector3 at, float heading, Node? parent = null)
    {
        var root = Root(rt, "JumpPad", at, heading, parent);
        root.Tag = "Ground";
        root.Layer = RacerTemplates.GroundLayer;
        // Flush with the ground: racers run onto it and stand on it as on the ground.
        root.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.1f, 0); c.Size = new Vector3(PadSize, 0.2f, PadSize); });
        Part(rt, root.Node, "Frame", a.Box, PadFrame, new Vector3(0, 0.02f, 0), new Vector3(PadSize + 0.2f, 0.06f, PadSize + 0.2f));
        // The top and its arrows ride on one holder, which the bounce lifts and stretches.
        var pad = new SceneObject(rt, "Pad", root.Node);
        Part(rt, pad.Node, "Top", a.Box, PadTop, new Vector3(0, 0.05f, 0), new Vector3(PadSize - 0.3f, 0.06f, PadSize - 0.3f));
        // Three chevrons pointing the way the pad throws.
        for (int i = -1; i <= 1; i++)
            foreach (float side in new[] { -1f, 1f })
            {
                var bar = Part(rt, pad.Node, "Arrow", a.Box, PadArrow, new Vector3(side * 0.25f, 0.085f, i * 0.62f - 0.2f), new Vector3(0.72f, 0.02f, 0.16f));
                bar.Node.LocalRotation = MathX.Euler(0f, side * 40f, 0f);
            }
        var anim = root.Add<ClipPlayer>(p => p.AddClip(Bounce()));
        var launcher = root.Add<JumpPad>(j => j.PadPower = PadPower);
        // The pad's top springs up under every racer it throws.
        var forwarder = root.Add<CollidersMassager>();
        forwarder.CollisionEntered.AddListener(contact =>
        {
            if (contact.Other.Owner.CompareTag("Player")) anim.Play("JumpPad_Bounce");
        });
        return launcher;
    }

    /// <summary>"JumpPad_Bounce": the top shoots up and settles.</summary>
    private static AnimationClipData Bounce()
    {
        var clip = new AnimationClipData("JumpPad_Bounce", 0.35f);
        clip.AnimatePosition("Pad",
            new ClipKey<Vector3>(0f, Vector3.Zero),
            new ClipKey<Vector3>(0.07f, new Vector3(0, 0.3f, 0), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.35f, Vector3.Zero, KeyInterpolation.Smooth));
        clip.AnimateScale("Pad",
            new ClipKey<Vector3>(0f, Vector3.One),
            new ClipKey<Vector3>(0.07f, new Vector3(0.92f, 1.6f, 0.92f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.35f, Vector3.One, KeyInterpolation.Smooth));
        return clip;
    }

    public static RotatingObs RotatingObstacle(Runtime rt, ContentAssets a, Vector3 at, float heading, bool clockWise, Node? parent = null)
    {
        var root = Root(rt, "RotatingObstacle", at, heading, parent);
        var hub = new SceneObject(rt, "Hub", root.Node);
        hub.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.7f, 0); c.Size = new Vector3(0.8f, 1.4f, 0.8f); });
        Part(rt, hub.Node, "Post", a.Cylinder, Steel, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 1.1f, 0.8f));
        Part(rt, hub.Node, "Cap", a.Sphere, Red, new Vector3(0, 1.15f, 0), new Vector3(0.9f, 0.6f, 0.9f));

        // The clip turns the spinner; the solid arm follows it with the velocity that takes it there.
        var spinner = new SceneObject(rt, "Spinner", root.Node);
        var arm = new SceneObject(rt, "Arm", root.Node);
        arm.Add<Body>(b => b.IsKinematic = true);
        arm.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.6f, 0); c.Size = new Vector3(ArmLength, 0.45f, 0.35f); });
        arm.Add<KinematicFollow>(f => f.Target = spinner.Node);
        const int stripes = 7;
        for (int i = 0; i < stripes; i++)
        {
            float x = (i - (stripes - 1) * 0.5f) * (ArmLength / stripes);
            Part(rt, arm.Node, "Stripe", a.Box, i % 2 == 0 ? Red : White, new Vector3(x, 0.6f, 0), new Vector3(ArmLength / stripes, 0.4f, 0.3f), moving: true);
        }
        foreach (float end in new[] { -1f, 1f })
            Part(rt, arm.Node, "End", a.Sphere, Red, new Vector3(end * ArmLength * 0.5f, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), moving: true);

        var anim = root.Add<ClipPlayer>();
        anim.AddClip(Turn(RotatingObs.ClockwiseClip, 360f));
        anim.AddClip(Turn(RotatingObs.CounterClockwiseClip, -360f));
        return root.Add<RotatingObs>(r => r.ClockWise = clockWise);
    }

    private static AnimationClipData Turn(string name, float degrees)
    {
        var clip = new AnimationClipData(name, TurnSeconds, ClipWrap.Loop);
        clip.AnimateEuler("Spinner", new ClipKey<Vector3>(0f, Vector3.Zero), new ClipKey<Vector3>(TurnSeconds, new Vector3(0, degrees, 0)));
        return clip;
    }

    /// <summary>A gate <paramref name="width"/> wide between its posts. As it is made its doors swing shut; it
    /// opens <see cref="SwingSeconds"/> + <see cref="ShutSeconds"/> later and then keeps opening and shutting.</summary>
    public static Gate Gate(Runtime rt, ContentAssets a, Vector3 at, float heading, float width, Node? parent = null)
    {
        var root = Root(rt, "Gate", at, heading, parent);
        float half = width * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            var post = new SceneObject(rt, side < 0 ? "LeftPost" : "RightPost", root.Node);
            post.Node.LocalPosition = new Vector3(side * (half + 0.25f), 0, 0);
            post.Add<BoxCollider>(c => { c.Center = new Vector3(0, 1.3f, 0); c.Size = new Vector3(0.5f, 2.6f, 0.5f); });
            Part(rt, post.Node, "Post", a.Box, Post, new Vector3(0, 1.3f, 0), new Vector3(0.5f, 2.6f, 0.5f));
            Part(rt, post.Node, "Cap", a.Box, Red, new Vector3(0, 2.66f, 0), new Vector3(0.6f, 0.14f, 0.6f));
        }
        Part(rt, root.Node, "Beam", a.Box, Post, new Vector3(0, 2.45f, 0), new Vector3(width + 1f, 0.3f, 0.36f));
        for (int i = 0; i < 5; i++)
            Part(rt, root.Node, "Stripe", a.Box, i % 2 == 0 ? Red : White, new Vector3((i - 2) * 0.5f, 2.45f, -0.2f), new Vector3(0.5f, 0.24f, 0.06f));

        Door(rt, root, "Left", new Vector3(-half, 0, 0), +1f, half, a);
        Door(rt, root, "Right", new Vector3(half, 0, 0), -1f, half, a);

        var open = Swing("Gate_Open", 0f, 90f, SwingSeconds + OpenSeconds);
        var shut = Swing("Gate_Close", 90f, 0f, SwingSeconds + ShutSeconds);
        // It starts by swinging shut; the end of each clip plays the other.
        root.Add<ClipPlayer>(p => { p.AddClip(open); p.AddClip(shut); p.Clip = shut; p.PlayAutomatically = true; });
        return root.Add<Gate>();
    }

    // A door hangs on its hinge and reaches along `toward` (+1: to the right) to the middle; the clip turns the
    // hinge node, the door's body follows it.
    private static void Door(Runtime rt, SceneObject root, string side, Vector3 hingeAt, float toward, float length, ContentAssets a)
    {
        var hinge = new SceneObject(rt, side + "Hinge", root.Node);
        hinge.Node.LocalPosition = hingeAt;
        var door = new SceneObject(rt, side + "Door", root.Node);
        door.Node.LocalPosition = hingeAt;
        door.Add<Body>(b => b.IsKinematic = true);
        float reach = length - 0.06f;
        door.Add<BoxCollider>(c => { c.Center = new Vector3(toward * reach * 0.5f, 0.7f, 0); c.Size = new Vector3(reach, 1.2f, 0.16f); });
        door.Add<KinematicFollow>(f => f.Target = hinge.Node);
        // Three boards and a brace of the racers' own planks.
        foreach (float y in new[] { 0.25f, 0.7f, 1.15f })
            Part(rt, door.Node, "Board", a.Box, a.WoodMat, new Vector3(toward * reach * 0.5f, y, 0), new Vector3(reach, 0.3f, 0.12f), moving: true);
        var brace = Part(rt, door.Node, "Brace", a.Box, a.WoodMat, new Vector3(toward * reach * 0.5f, 0.7f, 0.08f), new Vector3(MathF.Sqrt(reach * reach + 0.9f * 0.9f), 0.18f, 0.08f), moving: true);
        brace.Node.LocalRotation = MathX.Euler(0f, 0f, toward * MathF.Atan2(0.9f, reach) * MathX.Rad2Deg);
        Part(rt, door.Node, "Stile", a.Box, a.WoodMat, new Vector3(toward * 0.08f, 0.7f, 0), new Vector3(0.16f, 1.4f, 0.14f), moving: true);
    }

    // The left hinge turns by -degrees and the right by +degrees, so both doors swing forward.
    private static AnimationClipData Swing(string name, float from, float to, float length)
    {
        var clip = new AnimationClipData(name, length);
        foreach (var (hinge, sign) in new[] { ("LeftHinge", -1f), ("RightHinge", 1f) })
            clip.AnimateEuler(hinge,
                new ClipKey<Vector3>(0f, new Vector3(0, sign * from, 0), KeyInterpolation.Smooth),
                new ClipKey<Vector3>(SwingSeconds, new Vector3(0, sign * to, 0)));
        clip.AddEvent(length, nameof(Game.Gate.AnimComplete));
        return clip;
    }

    /// <summary>A dead zone: a trigger volume whose top is at the drowning height, over <paramref name="area"/>
    /// of the water (x and z sizes) around <paramref name="centre"/>.</summary>
    public static DeadZone DeadZone(Runtime rt, Vector3 centre, Vector2 area, Node? parent = null)
    {
        const float depth = 4f;
        var zone = new SceneObject(rt, "DeadZone", parent) { Layer = Layers.IgnoreRaycast };
        zone.Node.Position = new Vector3(centre.X, CharacterController.DEADZONE_Y - depth * 0.5f, centre.Z);
        zone.Add<BoxCollider>(c => { c.Size = new Vector3(area.X, depth, area.Y); c.IsTrigger = true; });
        return zone.Add<DeadZone>();
    }

    private static SceneObject Root(Runtime rt, string name, Vector3 at, float heading, Node? parent)
    {
        var root = new SceneObject(rt, name, parent);
        root.Node.Position = new Vector3(at.X, LevelScene.GroundTop, at.Z);
        root.Node.Rotation = MathX.Heading(heading);
        return root;
    }

    private static SceneObject Part(Runtime rt, Node parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 size, bool moving = false)
    {
        var o = new SceneObject(rt, name, parent);
        o.Node.LocalPosition = at;
        o.Node.LocalScale = size;
        // Parts of a moving body are drawn between its physics steps, like the racers.
        // No blob shadows: long flat parts would throw wide dark discs on the lane.
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; r.Interpolate = moving; r.CastShadow = false; });
        return o;
    }
}
