using System.Numerics;
using PlankRacers.Content.Racers;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Screens;

/// <summary>
/// The piggy bank's preview, one for the whole run: a single plank of the skin being filled towards, turning
/// slowly, drawn by its own camera into a picture the piggy-bank panel shows. It stands on the shop stage's
/// layer, far from the shop's stage (beyond the shop camera's reach), and is live only while the piggy bank is
/// open.
/// </summary>
public static class PlankStage
{
    /// <summary>Picture size in pixels: about 1.5 times its size on a 720-high window.</summary>
    public const int PictureWidth = 480, PictureHeight = 300;

    /// <summary>Where it stands: under the course, 200 units from the shop's stage.</summary>
    public static readonly Vector3 Place = PreviewStage.Place + new Vector3(0, 0, 200);

    /// <summary>The run's plank preview: the one already made in this runtime, or a new one.</summary>
    public static PlatformRenderPack Ensure(Runtime rt, ContentAssets assets)
    {
        var live = PlatformRenderPack.Instance;
        if (live != null && live.IsAttached && !live.Owner.IsDestroyed && live.Runtime == rt) return live;
        return Build(rt, assets);
    }

    private static PlatformRenderPack Build(Runtime rt, ContentAssets a)
    {
        int layer = PreviewStage.Layer;
        var root = new SceneObject(rt, "PlankStage") { Layer = layer };
        root.Node.Position = Place;
        root.Add<RenderPack>();
        var stand = new SceneObject(rt, "Stand", root.Node) { Layer = layer };
        var turntable = new SceneObject(rt, "Turntable", stand.Node) { Layer = layer };
        turntable.Node.LocalRotation = MathX.Euler(-12f, 0f, 0f);
        turntable.Add<ClipPlayer>(p => { p.AddClip(Spin()); p.PlayAutomatically = true; });
        var plank = new SceneObject(rt, "Plank", turntable.Node) { Layer = layer };
        // A plank as racers carry it, a little larger than life so the skin's pattern reads.
        plank.Node.LocalScale = RacerTemplates.PlankSize * 1.6f;
        var renderer = plank.Add<MeshRenderer>(r => { r.Mesh = a.Box; r.Material = a.WoodMat; r.CastShadow = false; });

        var cam = PreviewStage.StageCamera(rt, root, "PlankCamera", layer, new Vector3(0, 0.85f, -3.1f), 15f, 30f,
                                      new RenderTexture("Piggy plank", PictureWidth, PictureHeight));
        root.Add<StageParts>(s => { s.Camera = cam; s.Stand = stand; });
        stand.SetActive(false);
        return root.Add<PlatformRenderPack>(p => { p.RenderTarget = renderer; p.MeshTarget = renderer; });
    }

    /// <summary>"Plank_Turn": the plank turns once round every eight seconds.</summary>
    private static AnimationClipData Spin()
    {
        var clip = new AnimationClipData("Plank_Turn", 8f, ClipWrap.Loop);
        clip.AnimateEuler("",
            new ClipKey<Vector3>(0f, new Vector3(-12f, 0f, 0f)),
            new ClipKey<Vector3>(4f, new Vector3(-12f, 180f, 0f)),
            new ClipKey<Vector3>(8f, new Vector3(-12f, 360f, 0f)));
        return clip;
    }
}
