using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Content.Racers;

/// <summary>Makes a pick-up piece bob and turn slowly so players spot it from afar.</summary>
public sealed class PickUpBob : Behaviour
{
    /// <summary>Offset of this piece in the shared cycle, seconds.</summary>
    public float Phase;
    /// <summary>Height of the bob in world units.</summary>
    public float Height = 0.12f;
    /// <summary>Seconds per bob.</summary>
    public float Period = 1.4f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float Spin = 60f;

    [NotCopied] private Vector3 home;

    protected override void OnStart() => home = Node.LocalPosition;

    protected override void OnFrame()
    {
        float t = (float)Time.Now + Phase;
        Node.LocalPosition = home + new Vector3(0, Height * MathF.Sin(t * MathF.Tau / Period), 0);
        Node.LocalRotation = MathX.Heading(Spin * Time.DeltaTime) * Node.LocalRotation;
    }
}
