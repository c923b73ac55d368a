using System.Numerics;
using System.Runtime.CompilerServices;
using PlankRacers.Content.Racers;
using PlankRacers.Content.Screens;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Rivals;

/// <summary>
/// The computer racer template: the shared racer with path-following tuning, its body and name tag
/// under one holder that stays hidden until the racer is revealed, a badge beside the name and a tag
/// that keeps facing the camera. Made once per set of assets.
/// </summary>
internal static class RivalRacer
{
    /// <summary>Horizontal distance at which a path point counts as reached, world units.</summary>
    public const float PointMinDistance = 1.2f;
    /// <summary>How many points beyond the current one a shortcut may reach.</summary>
    public const int ShortcutMaxIndex = 3;
    /// <summary>Planks the racer pretends to have beyond its own when weighing a shortcut: none, the
    /// bridge count already holds three to spare.</summary>
    public const int ShortcutSafetyAmount = 2;
    /// <summary>Random delay before a shortcut decision, (minimum, maximum) seconds.</summary>
    public static readonly Vector2 ShortcutTime = new(0.15f, 0.6f);

    /// <summary>Size of a rival's name tag against the player's.</summary>
    public const float TagScale = 0.8f;

    private static readonly ConditionalWeakTable<ContentAssets, AIController> Templates = new();

    /// <summary>The computer racer template of these assets.</summary>
    public static AIController Template(Runtime rt, ContentAssets assets) =>
        Templates.GetValue(assets, a => Make(rt, a));

    private static AIController Make(Runtime rt, ContentAssets a)
    {
        var parts = new RacerParts(a.PlankTemplate, a.SplashTemplate, Characters.Catalogue.Skeleton, a.RacerController, a.DrownSF, a.PlankSkins[0], Racers.PlayerRacer.SeaLevel);
        var racer = RacerTemplates.MakeRacer<AIController>(rt, "Rival", parts);
        var node = racer.Node;

        // Body and tag hide and show together.
        var look = new SceneObject(rt, "Look", node);
        racer.Graphics!.SetParent(look.Node, keepWorld: false);
        var tag = node.Find("NameTag")!;
        tag.SetParent(look.Node, keepWorld: false);
        // A little smaller than the player's: four rivals start side by side.
        tag.LocalScale = new Vector3(TagScale);
        // A tag is read from behind its forward axis, like a sign seen by someone behind the racer: so
        // after its forward axis is turned at the camera it turns half round.
        tag.Owner.Add<BillBoardEffect>(b => b.RotationOffset = new Vector3(0f, 180f, 0f));
        // Faded by the tag layout while the tag lies behind the player's column.
        tag.Owner.Add<CanvasGroup>(g => g.BlocksPointer = false);

        var name = racer.Name_txt!;
        var pill = name.Node.Parent!.Owner.Get<UiRect>()!;
        name.Rect!.Stretch(58, 0, 12, 0);
        var badge = Ui.Image(pill, "Badge", Color.White);
        badge.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(8, 0));
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;

        racer.Tag_img = badge;
        racer.CharGraphics = look;
        racer.PointMinDistance = PointMinDistance;
        racer.ShortcutMaxIndex = ShortcutMaxIndex;
        racer.ShortcutSafetyAmount = ShortcutSafetyAmount;
        racer.ShortcutTime = ShortcutTime;
        return racer;
    }
}
