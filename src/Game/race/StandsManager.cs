using System.Collections;
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The row of multiplier stands after the finish line. Before its first frame it shifts each stand but
/// the first and the last a random distance along the row (further along the row, further it may move)
/// and hides them all; after the player's win it shows them one by one.
/// </summary>
public class StandsManager : Behaviour
{
    private static StandsManager? instance;

    /// <summary>The live row, or null when none is.</summary>
    public static StandsManager? Instance =>
        instance != null && instance.IsAttached && !instance.Owner.IsDestroyed && instance.Runtime == Runtime.CurrentOrNull ? instance : null;

    /// <summary>The stands in running order.</summary>
    public MultiplierStand[] Stands = Array.Empty<MultiplierStand>();
    /// <summary>Largest random shift of a stand along the row, world units.</summary>
    public float StandMaxLength;
    /// <summary>Seconds between showing two stands.</summary>
    public float ActivationRate;
    /// <summary>The row's clip player; nothing is played on it.</summary>
    [NotCopied] public ClipPlayer? Anim;

    protected override void OnCreate()
    {
        instance = this;
        Anim = Sibling<ClipPlayer>();
    }

    protected override void OnStart()
    {
        for (int i = 0; i < Stands.Length; i++)
        {
            var stand = Stands[i];
            if (stand == null) continue;
            float factor = MathF.Min(i * 0.25f, 1f);
            if (!stand.IsLastPoint)
            {
                float r = Runtime.Random.Range(-1f, 1f);
                stand.Node.LocalPosition += Vector3.UnitZ * (r * factor * StandMaxLength);
            }
            stand.Owner.SetActive(false);
        }
    }

    /// <summary>Shows the stands one after another, <see cref="ActivationRate"/> seconds apart.</summary>
    public void ActivateStands() => StartRoutine(_ActivateStands());

    private IEnumerator _ActivateStands()
    {
        for (int i = 0; i < Stands.Length; i++)
        {
            Stands[i]?.Owner.SetActive(true);
            yield return Wait.Seconds(ActivationRate);
        }
    }
}
