using PlankRacers.Game;

namespace PlankRacers.Content.Rivals;

/// <summary>
/// How hard the computer racers of a level race, from one number, the pressure: 0 for the mildest
/// field, 1.5 for the fiercest. It sets the share of daring and cautious difficulty curves, how many
/// planks short of a bridge a racer dares to start it, how far ahead it looks for a shortcut and how
/// early it turns for its next point (cutting the corner over the water). A level's pressure is its
/// course's own (the course file's <c>rivals.pressure</c>) plus <see cref="ClimbPerLevel"/> for every
/// level after the first, so the field grows fiercer level by level whichever course comes round.
/// </summary>
/// <remarks>Calibrated with the autopilot over 20 seeds × 30 levels: it wins about 70 % of levels 1–5
/// and about 36 % of levels 26–30 (src/Content/levels/README.md).</remarks>
public readonly record struct RivalDifficulty(float HardChance, float EasyChance, int ShortcutSafetyAmount, int ShortcutMaxIndex, float PointMinDistance)
{
    /// <summary>Pressure added by each level after the first.</summary>
    public const float ClimbPerLevel = 0.034f;

    /// <summary>The fiercest field; a higher pressure races as this one.</summary>
    public const float MostPressure = 1.5f;

    /// <summary>The pressure of level <paramref name="level"/> on a course of pressure <paramref name="coursePressure"/>.</summary>
    public static float PressureOf(int level, float coursePressure) => coursePressure + ClimbPerLevel * (Math.Max(level, 1) - 1);

    /// <summary>The field of level <paramref name="level"/> on a course of pressure <paramref name="coursePressure"/>.</summary>
    public static RivalDifficulty For(int level, float coursePressure) => At(PressureOf(level, coursePressure));

    /// <summary>The one racer of every field that, until some rival has tried a bridge, races at the fiercest
    /// daring on the daring curve whatever the level, and starts a bridge even <see cref="LeaderSafety"/>
    /// planks short of what the race core counts (its count is generous: most get across), so some rival
    /// tries a shortcut in every race (<see cref="RivalSpawn"/> hands the part on).</summary>
    public static RivalDifficulty Leader => At(MostPressure) with { ShortcutSafetyAmount = LeaderSafety };

    /// <summary>Planks short of a bridge's count with which the field's daring racer still starts it.</summary>
    public const int LeaderSafety = 10;

    /// <summary>The field at pressure <paramref name="pressure"/> (held to [0, <see cref="MostPressure"/>]).</summary>
    public static RivalDifficulty At(float pressure)
    {
        float p = float.IsFinite(pressure) ? Math.Clamp(pressure, 0f, MostPressure) : 0f;
        return new RivalDifficulty(
            HardChance: MathF.Min(100f, 5f + 85f * p),
            EasyChance: MathF.Max(0f, 60f * (1f - p)),
            ShortcutSafetyAmount: (int)MathF.Round(1f + 3f * p),
            ShortcutMaxIndex: p < 0.5f ? 3 : p < 1f ? 4 : 5,
            // Turning for the next point earlier still only takes a racer into the water empty-handed.
            PointMinDistance: MathF.Min(3f, 1.2f + 1.8f * p));
    }

    /// <summary>Gives the race core its curve chances; spawn the racers after this.</summary>
    public void ApplyTo(GameManager core)
    {
        core.HardChance = HardChance;
        core.EasyChance = EasyChance;
    }

    /// <summary>Gives a spawned computer racer its daring.</summary>
    public void ApplyTo(AIController racer)
    {
        racer.ShortcutSafetyAmount = ShortcutSafetyAmount;
        racer.ShortcutMaxIndex = ShortcutMaxIndex;
        racer.PointMinDistance = PointMinDistance;
    }
}
