using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Content.Racers;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The shop's preview stage, one for the whole run: a raft of three planks of the chosen skin with the chosen
/// character on it, slowly swaying on a turntable, idling and now and then cheering, far below the course on a
/// layer of its own. Its own camera draws it into a picture that the shop shows; camera and raft are live only
/// while the shop is open.
/// </summary>
public static class PreviewStage
{
    /// <summary>The stage's layer: drawn by its camera alone, left out by the level's camera.</summary>
    public const int Layer = 11;

    /// <summary>Size of the picture the stage is drawn into, in pixels: about 1.5 times its size on a 720-high
    /// window, so edges come out smooth.</summary>
    public const int PictureWidth = 540, PictureHeight = 720;

    /// <summary>Where the stage stands: out of sight under the course.</summary>
    public static readonly Vector3 Place = new(0, -80, 0);

    /// <summary>The run's stage: the one already made in this runtime, or a new one.</summary>
    public static CharacterRenderPack Ensure(Runtime rt, ContentAssets assets)
    {
        var live = CharacterRenderPack.Instance;
        if (live != null && live.IsAttached && !live.Owner.IsDestroyed && live.Runtime == rt) return live;
        return Build(rt, assets);
    }

    private static CharacterRenderPack Build(Runtime rt, ContentAssets a)
    {
        Layers.Define(Layer, "Preview");
        var root = new SceneObject(rt, "PreviewStage") { Layer = Layer };
        root.Node.Position = Place;
        root.Add<RenderPack>();

        // Everything shown hangs under the stand, which the pop scales and the shop switches on and off.
        var stand = new SceneObject(rt, "Stand", root.Node) { Layer = Layer };
        var turntable = new SceneObject(rt, "Turntable", stand.Node) { Layer = Layer };
        turntable.Add<ClipPlayer>(p => { p.AddClip(Sway()); p.PlayAutomatically = true; });
        var point = new SceneObject(rt, "CharPoint", turntable.Node) { Layer = Layer };
        point.Node.LocalPosition = new Vector3(0, RacerTemplates.PlankSize.Y * 0.5f, 0);
        point.Node.LocalRotation = MathX.Heading(180f); // facing the camera
        var planks = new MeshRenderer[3];
        for (int i = 0; i < planks.Length; i++)
        {
            // Boards across the view, side by side, like a bridge the character just laid.
            var plank = new SceneObject(rt, "Plank " + i, turntable.Node) { Layer = Layer };
            plank.Node.LocalPosition = new Vector3(0, 0, (i - 1) * (RacerTemplates.PlankSize.Z + 0.03f));
            plank.Node.LocalRotation = MathX.Heading(i == 1 ? 182f : i * 3f - 1f);
            plank.Node.LocalScale = RacerTemplates.PlankSize;
            planks[i] = plank.Add<MeshRenderer>(r => { r.Mesh = a.Box; r.Material = a.WoodMat; r.CastShadow = false; });
        }

        // Level with the character's chest, looking a little down, so the raft stands clear of the name plate.
        var cam = StageCamera(rt, root, "PreviewCamera", Layer, new Vector3(0, 1.15f, -6f), 4.3f, 26f,
                         new RenderTexture("Preview stage", PictureWidth, PictureHeight));

        var anim = root.Add<ClipPlayer>(p => p.AddClip(Pop()));
        root.Add<StageParts>(s => { s.Camera = cam; s.Stand = stand; });
        stand.SetActive(false);
        return root.Add<CharacterRenderPack>(s =>
        {
            s.CharPoint = point.Node;
            s.Platforms = planks;
            s.AnimController = Controller();
            s.AnimAvatar = Catalogue.Skeleton;
            s.Anim = anim;
            s.PreviewLayer = Layer;
        });
    }

    /// <summary>"Render_Pop": the stand springs up from a little smaller when a plank skin is put on it.</summary>
    private static AnimationClipData Pop()
    {
        var clip = new AnimationClipData("Render_Pop", 0.36f);
        clip.AnimateScale("Stand",
            new ClipKey<Vector3>(0f, new Vector3(0.82f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.2f, new Vector3(1.06f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.36f, Vector3.One));
        return clip;
    }

    /// <summary>"Render_Turn": the turntable sways a third of the way round each side and back.</summary>
    private static AnimationClipData Sway()
    {
        var clip = new AnimationClipData("Render_Turn", 6f, ClipWrap.Loop);
        clip.AnimateEuler("",
            new ClipKey<Vector3>(0f, new Vector3(0, -28f, 0), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(3f, new Vector3(0, 28f, 0), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(6f, new Vector3(0, -28f, 0), KeyInterpolation.Smooth));
        return clip;
    }

    /// <summary>The previewed character idles a while, cheers twice, and idles again.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Preview");
        c.Culling = AnimatorCulling.PoseWhenVisible;
        var layer = c.AddLayer("Base");
        var idle = layer.AddState(RacerAnimator.Idle, RacerClips.Idle, loop: true);
        var cheer = layer.AddState(RacerAnimator.Win, RacerClips.Win, loop: true);
        layer.DefaultState = idle;
        idle.AddTransition(cheer).AtExitTime(2f).Blend(0.25f);
        cheer.AddTransition(idle).AtExitTime(2f).Blend(0.3f);
        return c;
    }

    /// <summary>A stage's camera, off until its panel opens: it sees only <paramref name="layer"/>, draws into
    /// <paramref name="texture"/> over a clear background (the panel's own backdrop shows through) and looks
    /// <paramref name="pitch"/> degrees down from <paramref name="at"/>.</summary>
    internal static Camera StageCamera(Runtime rt, SceneObject root, string name, int layer, Vector3 at, float pitch, float fieldOfView, RenderTexture texture)
    {
        var camera = new SceneObject(rt, name, root.Node) { Layer = layer };
        camera.Node.LocalPosition = at;
        camera.Node.LocalRotation = MathX.Euler(pitch, 0f, 0f);
        return camera.Add<Camera>(c =>
        {
            c.TargetTexture = texture;
            c.CullingMask = LayerMask.OfLayers(layer);
            c.FieldOfView = fieldOfView;
            c.Near = 0.5f;
            c.Far = 20f;
            c.DrawSky = false;
            c.Background = new Color(1f, 1f, 1f, 0f);
            c.Enabled = false;
        });
    }
}

/// <summary>The preview stage's camera and the stand it draws, switched on while a shop shows the stage.</summary>
public sealed class StageParts : Behaviour
{
    public Camera? Camera;
    public SceneObject? Stand;

    public RenderTexture? Picture => Camera?.TargetTexture;

    public void Show(bool shown)
    {
        if (Camera != null) Camera.Enabled = shown;
        Stand?.SetActive(shown);
    }
}
