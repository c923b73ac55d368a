using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

// The coin shower that pays a reward.
public sealed partial class UIManager
{
    /// <summary>Pays <paramref name="Amount"/> coins as a shower of <see cref="CoinSpawnNum"/> flying
    /// coins from the player's racer to the coin counter; the last coin carries the remainder.</summary>
    public void SpawnCoin(int Amount)
    {
        int n = CoinSpawnNum;
        if (n < 1) return;
        if (CoinTemplate == null)
        {
            Log.Error(">>> ERROR : no flying coin template; the coins are paid at once");
            GameManager.Instance?.CollectCoin(Amount);
            return;
        }

        Vector3 p = PlayerOnScreen();
        Vector3 e = CoinCollectPos != null ? UiPosition.Get(CoinCollectPos) : p;
        var random = Runtime.Random;

        int share = Amount / n;
        int rest = Amount;
        for (int k = 1; k <= n; k++)
        {
            float a = random.Range(-100, 100);
            float b = random.Range(-100, 100);
            var s = p + Vector3.UnitY * a + Vector3.UnitX * b;
            int amount = k < n ? share : rest;
            float delay = random.Range(0f, 0.3f);
            CoinTemplate.Create(Node, s, e, amount, payCoin, delay);
            rest -= share;
        }
    }

    private static readonly Action<int> payCoin = PayCoin;

    /// <summary>A flying coin's arrival: its coins go to the race core's total.</summary>
    private static void PayCoin(int amount) => GameManager.Instance?.CollectCoin(amount);

    // The player racer seen by the main camera; the screen centre when either is missing.
    private Vector3 PlayerOnScreen()
    {
        var player = PlayerController.Instance;
        var cam = Camera.Main(Runtime);
        if (player != null && cam != null)
        {
            var s = cam.WorldToScreen(player.Node.Position);
            return new Vector3(s.X, s.Y, 0f);
        }
        return new Vector3(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.5f, 0f);
    }
}
