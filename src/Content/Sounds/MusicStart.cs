using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Sounds;

/// <summary>Starts the music once, before the first frame of the run, on a looping music channel. It
/// sits on the audio manager's object, which outlives every scene, so the loop carries on across
/// level loads.</summary>
public sealed class MusicStart : Behaviour
{
    /// <summary>The music event (music channel, looping clip).</summary>
    public HyperAudioEvent? Music;

    protected override void OnStart()
    {
        if (Music == null)
        {
            Log.Error(">>> ERROR : no music event set");
            return;
        }
        // The manager makes its channels with the engine's defaults; music is the one clip that loops.
        var manager = HyperAudioManager.Instance;
        if (manager?.musicSource != null) manager.musicSource.Loop = true;
        Music.PlayClip();
    }
}
