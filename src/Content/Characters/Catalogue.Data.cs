using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Characters;

public static partial class Catalogue
{
    /// <summary>The race core's character records, one per look in shop order: model template and icon.
    /// Makes 27 templates in <paramref name="runtime"/> (those not among <paramref name="made"/> already, by index);
    /// call once per runtime.</summary>
    public static List<CharacterData> MakeCharacterData(Runtime runtime, IReadOnlyList<SceneObject?>? made = null)
    {
        var list = new List<CharacterData>(Looks.Count);
        for (int i = 0; i < Looks.Count; i++)
        {
            var model = made != null && i < made.Count ? made[i] : null;
            list.Add(new CharacterData { CharObject = model ?? BuildModel(runtime, Looks[i]), CharIcon = Icon(Looks[i]) });
        }
        return list;
    }
}
