using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>On the preview stage's root: keeps the stage, and the characters it holds, from level to level.</summary>
public sealed class RenderPack : Behaviour
{
    protected override void OnCreate() => Owner.KeepAcrossScenes();
}
