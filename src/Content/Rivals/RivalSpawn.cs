using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Rivals;

/// <summary>Spawns the level's computer racers for the race core on the same object, once every object
/// of the level has been made: before the first frame, ahead of the reveal's first wait.</summary>
/// <remarks>Not from creation: the race core's own creation copies its crown, and that copy makes the
/// rest of the scene (this component too) before the race core has finished, whose last step then
/// empties the reveal queue again.</remarks>
internal sealed class RivalSpawn : Behaviour
{
    protected override void OnStart()
    {
        var core = Sibling<GameManager>();
        if (core == null) Log.Error(">>> ERROR : no race core to spawn computer racers for");
        else core.SpawnAI();
    }
}
