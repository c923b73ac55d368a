using System.Collections;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// Racer registry, live ranking and the reveal of hidden computer racers.
public sealed partial class GameManager
{
    /// <summary>Registers a racer (every racer calls it before its first frame).</summary>
    public void AddCharacter(CharacterController Controller)
    {
        if (Controller == null) return;
        if (Characters.Contains(Controller))
        {
            Log.Error($">>> ERROR : {Controller} is already registered");
            return;
        }
        Characters.Add(Controller);
        Controller.OnDeath += RemoveCharacter;
    }

    /// <summary>Takes a pushed-out racer out of the race into <see cref="DeadCharacters"/>.</summary>
    public void RemoveCharacter(CharacterController Controller)
    {
        DeadCharacters.Add(Controller);
        Characters.Remove(Controller);
        OnCharacterDeath?.Invoke();
    }

    /// <summary>Match start: the live ranking begins and the crown shows.</summary>
    public void StartCharPlacement()
    {
        CheckPlacement = true;
        Crown?.SetActive(true);
    }

    /// <summary>The first racer crossed the finish: ranking stops; crown and placement stay.</summary>
    public void EndCharPlacement() => CheckPlacement = false;

    protected override void OnFrame()
    {
        if (CheckPlacement) RankCharacters();
    }

    /// <summary>Ranks the racers by straight-line distance to the finish: the crown goes to the nearest
    /// (the first registered on a tie) and the player's placement is shown while the player races.</summary>
    public void RankCharacters()
    {
        CharDistances.Clear();
        float best = float.PositiveInfinity;
        CharacterController? leader = null;
        var finish = FinishPoint;
        for (int i = 0; i < Characters.Count; i++)
        {
            var c = Characters[i];
            float d = Vector3.Distance(c.Node.Position, finish);
            CharDistances.Add(d);
            if (d < best)
            {
                best = d;
                leader = c;
            }
        }
        if (leader != null && leader != CurrentKing)
        {
            if (Crown != null) leader.SetCrown(Crown);
            CurrentKing = leader;
        }
        CharDistances.Sort();

        var player = PlayerController.Instance;
        var ui = UIManager.Instance;
        // A player out of the race (drowned, waiting on the revive offer or dead) keeps the placement
        // shown when it went out: the others running past are no news to it.
        if (player == null || ui == null || player.InLimbo || player.IsDead) return;
        float p = Vector3.Distance(player.Node.Position, finish);
        int k = CharDistances.IndexOf(p);
        if (k >= 0) ui.SetPlayerPlacement(k + 1);
    }

    /// <summary>The player's first touch: the rest of the hidden racers are revealed within the countdown.</summary>
    public void OnCountdown()
    {
        int n = ReadyAI.Count;
        if (n <= 0) return;
        StopRoutine(CurrentShowSequence);
        AIShowRate = 3f / n - 0.1f;
        StartRoutine(_ShowEnemies());
    }

    /// <summary>Shows the hidden computer racers one by one, about every <see cref="AIShowRate"/> seconds.</summary>
    public IEnumerator _ShowEnemies()
    {
        var random = Runtime.Random;
        yield return Wait.Seconds(random.Range(0.2f, 0.5f));
        while (ReadyAI.Count > 0)
        {
            ReadyAI.Dequeue().Show(true);
            float rate = AIShowRate;
            yield return Wait.Seconds(rate + random.Range(-0.1f * rate, 0.1f * rate));
        }
    }
}
