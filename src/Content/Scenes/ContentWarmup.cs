using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// In the start-up scene, while the loader waits with its title card: makes the templates the first level needs,
/// one a frame, so the level opens on its menu without making them first.
/// </summary>
internal sealed class ContentWarmup : Behaviour
{
    public ContentAssets? Assets;

    protected override void OnFrame()
    {
        if (Assets == null || !Assets.WarmUpNext()) Enabled = false;
    }
}
