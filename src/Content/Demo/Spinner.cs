using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Demo;

/// <summary>Turns its object about up and lets it bob gently: the demo's sign of life.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Turning speed in degrees per second.</summary>
    public float DegreesPerSecond = 45f;

    /// <summary>Height of the bob in metres (0 = none), one cycle every <see cref="BobSeconds"/>.</summary>
    public float BobHeight = 0.15f;
    public float BobSeconds = 2.5f;

    [NotCopied] private Vector3 home;

    protected override void OnStart() => home = Node.LocalPosition;

    protected override void OnFrame()
    {
        Node.LocalRotation = MathX.Heading(DegreesPerSecond * Time.DeltaTime) * Node.LocalRotation;
        if (BobHeight != 0f && BobSeconds > 0f)
            Node.LocalPosition = home + new Vector3(0, BobHeight * MathF.Sin((float)Time.Now * MathF.Tau / BobSeconds), 0);
    }
}
