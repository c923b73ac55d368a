using System.Numerics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Racers;

/// <summary>
/// The racers' physics layers, sizes and tuning, and the templates made from them: the racer (player
/// or computer), the plank, the pick-up group and the water splash.
/// </summary>
public static class RacerTemplates
{
    /// <summary>Layer of the course's ground, walls and laid planks.</summary>
    public const int GroundLayer = 8;
    /// <summary>Layer of the racers' body colliders: not ground, so racers never stand on each other's tests.</summary>
    public const int RacerLayer = 9;
    /// <summary>Layer of the pick-up pieces (triggers).</summary>
    public const int PickUpLayer = 10;

    /// <summary>A plank: wide across the racer, thin, short along its heading (world units).</summary>
    public static readonly Vector3 PlankSize = new(1.3f, 0.12f, 0.45f);

    /// <summary>Where the column stands: behind the racer's shoulders.</summary>
    public static readonly Vector3 StackPointAt = new(0f, 1.42f, -0.42f);

    /// <summary>Names the racers' layers (once per process; harmless again).</summary>
    public static void DefineLayers()
    {
        Layers.Define(GroundLayer, "Ground");
        Layers.Define(RacerLayer, "Racer");
        Layers.Define(PickUpLayer, "PickUp");
    }

    /// <summary>Ground, walls and laid planks.</summary>
    public static LayerMask GroundMask => LayerMask.OfLayers(GroundLayer);

    /// <summary>The racer template; <typeparamref name="T"/> is the player's or a computer's controller.</summary>
    public static T MakeRacer<T>(Runtime rt, string name, RacerParts parts) where T : CharacterController, new()
    {
        var racer = SceneObject.CreateTemplate(name, rt);
        racer.Tag = "Player";
        racer.Layer = RacerLayer;
        racer.Add<Body>(b => { b.Mass = 1f; b.LockRotation = true; b.UseGravity = true; b.AngularDrag = 0f; });
        var col = racer.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.6f, 0); c.Size = new Vector3(0.55f, 1.2f, 0.55f); });

        var graphics = new SceneObject(rt, "Graphics", racer.Node);
        var stackPoint = new SceneObject(rt, "StackPoint", racer.Node);
        stackPoint.Node.LocalPosition = StackPointAt;
        stackPoint.Add<Stackmanager>(s =>
        {
            s.OffsetPerStack = 0.04f;
            s.Speed = 500f;
            s.Duration = 1.3f;
            s.MaxDragAmount = 0.4f;
            s.StackMovementLimitCount = 20f;
            s.StacksCurve = new Curve(new CurveKey(0f, 0f, 0f, 0.6f), new CurveKey(1f, 1f, 1.6f, 0f));
            s.StopCurve = new Curve(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));
        });
        var stackAnim = stackPoint.Add<ClipPlayer>(p => p.AddClip(StackPop()));
        var grab = new SceneObject(rt, "GrabPoint", racer.Node);
        grab.Node.LocalPosition = new Vector3(0, 1.0f, 0.3f);
        var crown = new SceneObject(rt, "CrownPoint", racer.Node);
        crown.Node.LocalPosition = new Vector3(0, 2.05f, 0);

        var dash = new SceneObject(rt, "DashTrail", racer.Node);
        dash.Node.LocalPosition = new Vector3(0, 0.25f, -0.3f);
        dash.Node.LocalRotation = MathX.Heading(180f);
        var dashPs = dash.Add<ParticleEffect>(Art.Effects.DashTrail);
        Art.Palettes.DashTrail(dashPs);
        var smoke = new SceneObject(rt, "Smoke", racer.Node);
        smoke.Node.LocalPosition = new Vector3(0, 0.6f, 0);
        var smokePs = smoke.Add<ParticleEffect>(Art.Effects.PushSmoke);

        var tag = Ui.WorldCanvas(racer.Node, "NameTag", new Vector2(320, 60), 0.01f);
        tag.Node.LocalPosition = new Vector3(0, 2.45f, 0);
        // A dark pill keeps the name readable over the brightest ground.
        var pill = UiStyle.Panel(tag, "Back", UiStyle.Glass, new Vector2(0.5f, 0.5f), new Vector2(250, 56), Vector2.Zero, 28);
        pill.RaycastTarget = false;
        var nameText = UiStyle.Label(pill, "Name", name, 38, Color.White);
        nameText.Rect!.Stretch(16, 0, 16, 0);

        return racer.Add<T>(c =>
        {
            c.MoveSpeed = 7f;
            c.RotateLerpSpeed = 9f;
            c.PlatformSpeedMultiplier = 1.45f;
            c.SeaLevel = parts.SeaLevel;
            c.JumpPower = 5.5f;
            c.GrabMaxLength = 2f;
            c.ClimbSnapSpeed = 6f;
            c.GraphicsResetSpeed = 6f;
            c.DashDampAmount = 0.8f;
            c.PushPower = 6f;
            c.StackPoint = stackPoint.Node;
            c.PlatformTemplate = parts.Plank;
            c.CrownPoint = crown.Node;
            c.GrabPoint = grab.Node;
            c.Graphics = graphics.Node;
            c.GroundMask = GroundMask;
            c.GrabCollisionSize = new Vector3(0.2f, 0.1f, 0.2f);
            c.GroundCollider = col;
            c.StackAnim = stackAnim;
            c.DashPS = dashPs;
            c.SmokePS = smokePs;
            c.WaterParticle = parts.Splash;
            c.Name_txt = nameText;
            c.Controller = parts.Controller;
            c.TargetAvatar = parts.Avatar;
            c.DrownSF = parts.DrownSF;
            c.PlatData = parts.DefaultSkin;
        });
    }

    /// <summary>"Stack_pop": the column bulges for a moment when planks land on it.</summary>
    public static AnimationClipData StackPop()
    {
        var clip = new AnimationClipData("Stack_pop", 0.22f);
        clip.AnimateScale("",
            new ClipKey<Vector3>(0f, Vector3.One, KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.07f, new Vector3(1.25f, 1.06f, 1.25f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.22f, Vector3.One));
        return clip;
    }

    /// <summary>"Platform_pop": a laid plank squashes down and springs back.</summary>
    public static AnimationClipData PlatformPop()
    {
        var clip = new AnimationClipData("Platform_pop", 0.25f);
        clip.AnimateScale("Mesh",
            new ClipKey<Vector3>(0f, PlankSize * new Vector3(1.15f, 0.6f, 1.15f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.1f, PlankSize * new Vector3(0.95f, 1.2f, 0.95f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.25f, PlankSize));
        clip.AddEvent(0f, nameof(Platform.PlayDropPs));
        return clip;
    }

    /// <summary>The plank template: pooled, tagged "Platform", on the ground layer.</summary>
    public static Platform MakePlank(Runtime rt, Mesh box, Material wood)
    {
        var plank = SceneObject.CreateTemplate("Plank", rt);
        plank.Tag = "Platform";
        plank.Layer = GroundLayer;
        plank.Add<Body>(b => { b.IsKinematic = true; b.Mass = 0.4f; });
        var col = plank.Add<BoxCollider>(c => c.Size = PlankSize);
        var mesh = new SceneObject(rt, "Mesh", plank.Node);
        mesh.Node.LocalScale = PlankSize;
        // Planks cast no blob shadow of their own (a column of them would darken the ground under the
        // racer); blob shadows fall on laid tiles instead.
        var renderer = mesh.Add<MeshRenderer>(r => { r.Mesh = box; r.Material = wood; r.Interpolate = true; r.CastShadow = false; });
        var dust = new SceneObject(rt, "Dust", plank.Node);
        dust.Node.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var dustPs = dust.Add<ParticleEffect>(Art.Effects.DustPuff);
        plank.Add<ClipPlayer>(p => p.AddClip(PlatformPop()));
        return plank.Add<Platform>(p => { p.Col = col; p.DropPs = dustPs; p.PlatformMesh = renderer; p.initialPoolSize = 40; });
    }

    /// <summary>A pick-up group: <paramref name="columns"/> × <paramref name="rows"/> plank pieces tagged
    /// "Stack", each a trigger, bobbing and glowing so they read from afar.</summary>
    public static SceneObject MakePickUpGroup(Runtime rt, Node parent, Vector3 at, int columns, int rows, Mesh box, Material glow)
    {
        var group = new SceneObject(rt, "PickUps", parent);
        group.Node.Position = at;
        group.Add<Stack>();
        const float gapX = 0.9f, gapZ = 0.9f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var piece = new SceneObject(rt, "Piece", group.Node) { Tag = "Stack", Layer = PickUpLayer };
                piece.Node.LocalPosition = new Vector3((c - (columns - 1) * 0.5f) * gapX, 0f, (r - (rows - 1) * 0.5f) * gapZ);
                piece.Add<BoxCollider>(b => { b.IsTrigger = true; b.Center = new Vector3(0, 0.45f, 0); b.Size = new Vector3(0.7f, 0.9f, 0.7f); });
                var look = new SceneObject(rt, "Look", piece.Node);
                look.Node.LocalPosition = new Vector3(0, 0.3f, 0);
                look.Node.LocalRotation = MathX.Heading(((r * columns + c) % 2) * 90f + 45f);
                look.Node.LocalScale = new Vector3(0.6f, 0.1f, 0.22f);
                look.Add<MeshRenderer>(m => { m.Mesh = box; m.Material = glow; });
                look.Add<PickUpBob>(b => b.Phase = (r * columns + c) * 0.37f);
            }
        return group;
    }

    /// <summary>The pooled water splash played where a racer drowns; its spray rises from the water surface.</summary>
    public static ParticlePool MakeSplash(Runtime rt)
    {
        var splash = SceneObject.CreateTemplate("Splash", rt);
        var spray = new SceneObject(rt, "Spray", splash.Node);
        spray.Node.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        // At full speed even while the revive offer slows the game behind it.
        var ps = spray.Add<ParticleEffect>(e => { Art.Effects.Splash(e); e.UnscaledTime = true; });
        splash.Add<SplashAtSurface>(s => s.Spray = spray.Node);
        return splash.Add<ParticlePool>(p => { p.Particle = ps; p.ParticleDuration = 1.2f; p.initialPoolSize = 2; });
    }
}

/// <summary>What a racer template is made with.</summary>
public sealed record RacerParts(Platform Plank, ParticlePool Splash, Skeleton Avatar, AnimatorController Controller, HyperAudioEvent? DrownSF, PlatformData? DefaultSkin, float SeaLevel);
