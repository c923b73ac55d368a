using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// The racer looks for the race core and the shop: 27 looks in three tiers of nine (index = shop order),
/// their model templates, icons, the shared skeleton and the animation controller.
/// </summary>
public static partial class Catalogue
{
    public const int TierCount = 3;
    public const int LooksPerTier = 9;

    /// <summary>Every look, in shop order: indices 0–8 are tier 1, 9–17 tier 2, 18–26 tier 3.</summary>
    public static IReadOnlyList<CharacterLook> Looks { get; } = Array.AsReadOnly(CharacterLooks.All);

    public static int Count => Looks.Count;

    /// <summary>The look at <paramref name="index"/>; an index out of range gives look 0.</summary>
    public static CharacterLook Look(int index) => (uint)index < (uint)Looks.Count ? Looks[index] : Looks[0];

    /// <summary>Tier (1 to 3) of the look at <paramref name="index"/>.</summary>
    public static int TierOf(int index) => Look(index).Tier;

    /// <summary>The nine looks of tier <paramref name="tier"/> (1 to 3), in shop order; empty for another tier.</summary>
    public static IReadOnlyList<CharacterLook> Tier(int tier)
    {
        var list = new List<CharacterLook>(LooksPerTier);
        foreach (var l in Looks) if (l.Tier == tier) list.Add(l);
        return list;
    }

    /// <summary>The skeleton description every model is built on (the racers' <c>TargetAvatar</c>).</summary>
    public static Skeleton Skeleton => RacerSkeleton.Skeleton;

    /// <summary>A new racer controller (see <see cref="RacerAnimator.CreateController"/>); make one per runtime.</summary>
    public static AnimatorController CreateController(Func<StateBehaviour>? climbBehaviour = null) =>
        RacerAnimator.CreateController(climbBehaviour);

    /// <summary>A new model template of <paramref name="look"/> in <paramref name="runtime"/>.</summary>
    public static SceneObject BuildModel(Runtime runtime, CharacterLook look) => HumanoidBuilder.Build(runtime, look);

    /// <summary>The shop icon of <paramref name="look"/> (made once, shared).</summary>
    public static Sprite Icon(CharacterLook look) => CharacterIcons.For(look);
}
