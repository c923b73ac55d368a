using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Characters;

public static partial class Catalogue
{
    /// <summary>The race core's character records, one per look in shop order: model template and icon.
    /// Makes 27 templates in <paramref name="runtime"/>; call once per runtime.</summary>
    public static List<CharacterData> MakeCharacterData(Runtime runtime)
    {
        var list = new List<CharacterData>(Looks.Count);
        foreach (var look in Looks)
            list.Add(new CharacterData { CharObject = BuildModel(runtime, look), CharIcon = Icon(look) });
        return list;
    }
}
