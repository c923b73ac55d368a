namespace PlankRacers.Game;

/// <summary>Which output channel of the audio manager plays an audio event.</summary>
public enum ClipType
{
    music = 0,
    sfx = 1,
}
