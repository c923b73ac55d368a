using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>One character look: the template of its model and its shop icon.</summary>
public sealed class CharacterData : ISharedAsset
{
    /// <summary>Template of the character's visual model.</summary>
    public SceneObject? CharObject;

    /// <summary>Picture on the character's shop button.</summary>
    public Sprite? CharIcon;
}
