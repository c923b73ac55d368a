using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The one audio manager of a run: a music channel that plays one clip at a time and an effect
/// channel for overlapping one-shots. The first manager made keeps itself across scenes; any later
/// one removes its own object, so music carries on over level loads.
/// </summary>
public sealed class HyperAudioManager : Behaviour
{
    private static HyperAudioManager? instance;

    [NotCopied] public AudioOutput? musicSource;
    [NotCopied] public AudioOutput? sfxSource;

    /// <summary>The live manager of the current runtime, or null.</summary>
    public static HyperAudioManager? Instance => IsLive(instance) ? instance : null;

    private static bool IsLive(HyperAudioManager? m) =>
        m != null && m.IsAttached && !m.Owner.IsDestroyed && m.Runtime == Runtime.CurrentOrNull;

    protected override void OnCreate()
    {
        if (IsLive(instance) && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        Owner.KeepAcrossScenes();
        musicSource = Owner.Add<AudioOutput>(o => o.Group = AudioGroup.Music);
        sfxSource = Owner.Add<AudioOutput>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Effects start as one-shots over whatever sounds; music replaces the music clip and
    /// starts it from the beginning. Either way the channel ends at <paramref name="volume"/>.</summary>
    public void PlayClip(AudioClip? targetClip, ClipType clipType, float volume)
    {
        if (targetClip == null)
        {
            Log.Error(">>> ERROR : audio event has no clip");
            return;
        }
        switch (clipType)
        {
            case ClipType.sfx when sfxSource != null:
                // The engine's one-shots take the channel volume when they start, so the volume is
                // set first: the effect is heard at its own volume, as within one frame it would be.
                sfxSource.SetVolume(volume);
                sfxSource.PlayOneShot(targetClip);
                break;
            case ClipType.music when musicSource != null:
                musicSource.Clip = targetClip;
                musicSource.Play();
                musicSource.SetVolume(volume);
                break;
            default:
                Log.Error(">>> ERROR : clip type has NO audioSource");
                break;
        }
    }
}
