using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A sound asset: a clip, the channel it plays on and its volume. Many components may hold the same
/// event; it is never changed while the game runs. Playing it hands it to the audio manager.
/// </summary>
public sealed class HyperAudioEvent : ISharedAsset
{
    public ClipType clipType = ClipType.sfx;

    /// <summary>Linear channel gain, 0 (silent) to 1 (full).</summary>
    public float volume = 1f;

    public AudioClip? clip;

    public HyperAudioEvent() { }

    public HyperAudioEvent(AudioClip? clip, ClipType clipType = ClipType.sfx, float volume = 1f)
    {
        this.clip = clip;
        this.clipType = clipType;
        this.volume = volume;
    }

    /// <summary>Plays the clip through the live audio manager; with no manager nothing plays.</summary>
    public void PlayClip()
    {
        var manager = HyperAudioManager.Instance;
        if (manager == null) return;
        manager.PlayClip(clip, clipType, volume);
    }
}
