using System.Numerics;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Racers;

/// <summary>The player's racer template: the shared racer with the floating plank counter, the
/// player's sounds and its steering sensitivity.</summary>
internal static class PlayerRacer
{
    /// <summary>Height of the water surface the racers lay planks at: the islands' top.</summary>
    public const float SeaLevel = Scenes.LevelScene.GroundTop;

    public static PlayerController Make(Runtime rt, ContentAssets a)
    {
        var parts = new RacerParts(a.PlankTemplate, a.SplashTemplate, Characters.Catalogue.Skeleton, a.RacerController, a.DrownSF, a.PlankSkins[0], SeaLevel);
        var player = RacerTemplates.MakeRacer<PlayerController>(rt, "Player", parts);
        var stackPoint = player.StackPoint!;

        var counter = Ui.WorldCanvas(stackPoint, "CollectNum", new Vector2(200, 90), 0.01f);
        counter.Owner.Add<CanvasGroup>();
        var label = UiStyle.Label(counter, "Count", "+1", 64, UiStyle.Gold);
        label.Rect!.Stretch(0, 0, 0, 0);
        label.Rect.AnchoredPosition = new Vector2(0, 55);
        var anim = counter.Owner.Add<ClipPlayer>(p => { p.AddClip(CollectNumPop()); p.AddClip(CollectNumFade()); });
        var collect = counter.Owner.Add<CollectNum>(c => { c.Anim = anim; c.Text = label; c.TimeLimit = 0.9f; });

        // The player's name tag fades when the race starts: from then on the column speaks for itself.
        var tag = player.Owner.Node.Find("NameTag")!.Owner;
        tag.Add<CanvasGroup>();
        player.InfoAnim = tag.Add<ClipPlayer>(p => p.AddClip(InfoFade()));

        // The camera follows from behind: the planks in front of the racer let it show through.
        player.Owner.Add<ColumnSeeThrough>();

        player.RotateSensitivity = 100f;
        player.StackCollectNum = collect;
        player.PlayerName_txt = player.Name_txt;
        player.PlatformDrop = a.PlatformDrop;
        player.Finish_sfx = a.Finish_sfx;
        player.Push_sfx = a.Push_sfx;
        player.StackCollect = a.StackCollect;
        player.FootStepRate = 0.28f;
        player.FootStep = a.FootStep;
        return player;
    }

    private static AnimationClipData InfoFade()
    {
        var clip = new AnimationClipData("Info_Fade", 0.6f);
        clip.AnimateMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), new ClipKey<float>(0f, 1f), new ClipKey<float>(0.6f, 0f));
        return clip;
    }

    private static AnimationClipData CollectNumPop()
    {
        var clip = new AnimationClipData("CollectNum_Pop", 0.25f);
        clip.AnimateScale("",
            new ClipKey<Vector3>(0f, new Vector3(0.7f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.09f, new Vector3(1.3f), KeyInterpolation.Smooth),
            new ClipKey<Vector3>(0.25f, Vector3.One));
        clip.AnimateMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), new ClipKey<float>(0f, 1f), new ClipKey<float>(0.25f, 1f));
        return clip;
    }

    private static AnimationClipData CollectNumFade()
    {
        var clip = new AnimationClipData("CollectNum_Fade", 0.35f);
        clip.AnimateMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), new ClipKey<float>(0f, 1f), new ClipKey<float>(0.35f, 0f));
        clip.AnimateScale("", new ClipKey<Vector3>(0f, Vector3.One), new ClipKey<Vector3>(0.35f, new Vector3(0.8f)));
        return clip;
    }
}
