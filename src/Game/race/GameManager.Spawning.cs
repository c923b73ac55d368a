using PlankRacers.Engine;

namespace PlankRacers.Game;

// Spawning the computer racers of a level, hidden at their spawn points, each with its own name,
// name-tag picture, look, plank skin and difficulty curve.
public sealed partial class GameManager
{
    /// <summary>Index of the easy, normal and hard curve in <see cref="DifficultyCurves"/>.</summary>
    public const int EasyCurve = 0, NormalCurve = 1, HardCurve = 2;

    /// <summary>Spawns one hidden computer racer at each of <see cref="SpawnPositions"/> and queues it
    /// in <see cref="ReadyAI"/> for the reveal. No two racers share a name, a picture, a look or a skin
    /// while the lists last; a list that runs out starts over (names, looks, skins) or leaves the
    /// picture empty, and says so in the log. The last step of the race core's creation.</summary>
    public void SpawnAI()
    {
        ReadyAI = new Queue<AIController>();
        if (SpawnPositions.Length == 0) return;
        if (AITemplate == null)
        {
            Log.Error(">>> ERROR : the level has spawn points but no computer racer template");
            return;
        }
        var names = FreshNames();
        var looks = Indices(Cosmetics.Count);
        var skins = Indices(Platforms.Count);
        var random = Runtime.Random;

        foreach (var point in SpawnPositions)
        {
            if (point == null) continue;
            var copy = SceneObject.Copy(AITemplate.Owner, point.Position, point.Rotation);
            var racer = copy.Get<AIController>()!;
            racer.Show(false);

            if (names.Count == 0) names = Refilled(FreshNames(), "names");
            string name = "";
            if (names.Count > 0)
            {
                int i = random.Range(0, names.Count);
                name = names[i];
                names.RemoveAt(i);
            }
            Sprite? tag = null;
            if (PlayersTag.Count > 0)
            {
                int j = random.Range(0, PlayersTag.Count);
                tag = PlayersTag[j];
                PlayersTag.RemoveAt(j);
            }
            else Log.Info($"no name-tag picture left for {name}");
            racer.SetPlayerInfo(name, tag);

            if (looks.Count == 0) looks = Refilled(Indices(Cosmetics.Count), "looks");
            if (looks.Count > 0)
            {
                int at = random.Range(0, looks.Count);
                var model = Cosmetics[looks[at]].CharObject;
                if (model != null) racer.SetCharacter(model);
                else Log.Error($">>> ERROR : look {looks[at]} has no model");
                looks.RemoveAt(at);
            }

            if (skins.Count == 0) skins = Refilled(Indices(Platforms.Count), "plank skins");
            if (skins.Count > 0)
            {
                int at = random.Range(0, skins.Count);
                racer.PlatData = Platforms[skins[at]];
                skins.RemoveAt(at);
            }

            racer.DifficultyCurve = PickCurve(random.Range(0, 100));
            copy.SetActive(true);
            ReadyAI.Enqueue(racer);
        }
    }

    /// <summary>The difficulty curve for a draw <paramref name="r"/> in [0, 100): hard below
    /// <see cref="HardChance"/>, then easy for the next <see cref="EasyChance"/>, normal above.</summary>
    public Curve? PickCurve(int r)
    {
        int index = HardChance > r ? HardCurve : r - HardChance < EasyChance ? EasyCurve : NormalCurve;
        if ((uint)index < (uint)DifficultyCurves.Length) return DifficultyCurves[index];
        Log.Error($">>> ERROR : there is no difficulty curve {index} ({DifficultyCurves.Length} set)");
        return DifficultyCurves.Length > 0 ? DifficultyCurves[^1] : null;
    }

    private List<string> FreshNames() => PlayersName != null ? PlayersName.GetList() : new List<string>();

    private List<T> Refilled<T>(List<T> list, string what)
    {
        if (list.Count > 0) Log.Info($"more spawn points than {what}: {what} are handed out again");
        return list;
    }

    private static List<int> Indices(int count)
    {
        var list = new List<int>(count);
        for (int i = 0; i < count; i++) list.Add(i);
        return list;
    }
}
