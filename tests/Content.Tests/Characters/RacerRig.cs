using System.Numerics;
using PlankRacers.Content.Characters;
using PlankRacers.Engine;

namespace PlankRacers.Content.Tests.Characters;

/// <summary>A racer as the game puts one together: an object with a Graphics child holding a copy of a
/// look's model, and an animator with the shared skeleton and a racer controller, stepped headless.</summary>
internal sealed class RacerRig : IDisposable
{
    public RacerRig(int look = 0, float heading = 0f, Func<StateBehaviour>? climb = null)
    {
        Host = new HeadlessHost();
        var rt = Host.Runtime;
        Template = Catalogue.BuildModel(rt, Catalogue.Look(look));
        Racer = new SceneObject(rt, "Racer");
        Racer.Node.Rotation = MathX.Heading(heading);
        var graphics = new SceneObject(rt, "Graphics", Racer.Node);
        Model = SceneObject.Copy(Template, graphics.Node);
        Model.Node.LocalPosition = Vector3.Zero;
        Anim = Racer.Add<Animator>();
        Anim.Skeleton = Catalogue.Skeleton;
        Anim.Controller = Catalogue.CreateController(climb);
        // Nothing is drawn headless, and these tests look at the bones: pose them whether seen or not.
        Anim.Culling = AnimatorCulling.AlwaysPose;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SceneObject Template { get; }
    public SceneObject Racer { get; }
    public SceneObject Model { get; }
    public Animator Anim { get; }

    public string State => Anim.GetCurrentState().Name;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the state settles (transitions blend over a fraction of a second).</summary>
    public string Settle(float seconds = 0.5f)
    {
        Host.StepSeconds(seconds);
        return State;
    }

    public void Dispose() => Host.Dispose();
}
