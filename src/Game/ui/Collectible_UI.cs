using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A flying coin of the screen overlay: it flies along a quadratic curve from its start to its end,
/// pays its coins once on arrival and goes back to its pool.
/// </summary>
public class Collectible_UI : PooledComponent
{
    /// <summary>Base flight time in seconds (set on the template).</summary>
    public float MoveTime;

    /// <summary>This flight's duration: the template's <see cref="MoveTime"/> plus the flight's delay.</summary>
    [NotCopied] public float _MoveTime;

    /// <summary>Maps the flight's time fraction (0 to 1) to the path parameter; none is linear.</summary>
    public Curve? MoveCurve;

    [NotCopied] public Vector3 EndPos;
    [NotCopied] public Vector3 MidPos;
    [NotCopied] public Vector3 StartPos;

    /// <summary>Run once on arrival with <see cref="Amount"/>.</summary>
    [NotCopied] public Action<int>? CallBack;

    /// <summary>Seconds since the flight started.</summary>
    [NotCopied] public float time;

    /// <summary>Coins carried.</summary>
    [NotCopied] public int Amount;

    /// <summary>Called on the template: a coin from its pool flies from <paramref name="StartPos"/> to
    /// <paramref name="EndPos"/> through the point halfway between them.</summary>
    public Collectible_UI? Create(Node Parent, Vector3 StartPos, Vector3 EndPos, int Amount, Action<int>? CallBack, float Delay) =>
        Create(Parent, StartPos, (StartPos + EndPos) * 0.5f, EndPos, Amount, CallBack, Delay);

    /// <summary>Called on the template: as above with an explicit control point. The delay lengthens
    /// the flight; every coin starts moving at once.</summary>
    public Collectible_UI? Create(Node Parent, Vector3 StartPos, Vector3 MidPos, Vector3 EndPos, int Amount, Action<int>? CallBack, float Delay)
    {
        var coin = Get<Collectible_UI>(Parent, false);
        if (coin == null) return null;
        UiPosition.Set(coin.Node, StartPos);
        coin.Node.LocalScale = Vector3.One;
        coin.StartPos = StartPos;
        coin.MidPos = MidPos;
        coin.EndPos = EndPos;
        coin.Amount = Amount;
        coin.CallBack = CallBack;
        coin.time = 0f;
        coin._MoveTime = MoveTime + (float.IsFinite(Delay) ? Delay : 0f);
        return coin;
    }

    /// <summary>The point at <paramref name="t"/> of the quadratic curve from Start through Mid to End.</summary>
    public static Vector3 TriLerp(Vector3 Start, Vector3 Mid, Vector3 End, float t)
    {
        var a = Lerp(Start, Mid, t);
        var b = Lerp(Mid, End, t);
        return Lerp(a, b, t);
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * MathX.Clamp01(t);

    protected override void OnFrame()
    {
        time += Time.DeltaTime;
        float f = _MoveTime > 0f ? MathX.Clamp01(time / _MoveTime) : 1f;
        float s = MoveCurve != null ? MoveCurve.Evaluate(f) : f;
        UiPosition.Set(Node, TriLerp(StartPos, MidPos, EndPos, s));
        if (f < 1f) return;

        // Paid once, even if the receiver throws: the coin leaves before anything else can happen.
        var pay = CallBack;
        CallBack = null;
        try { pay?.Invoke(Amount); }
        finally { Owner.SetActive(false); }
    }
}
