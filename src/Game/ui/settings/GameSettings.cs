using System.Runtime.CompilerServices;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>Something drawn in the colours of the player's palette.</summary>
public interface IPaletteUser
{
    void ApplyPalette(ColourPalette palette);
}

/// <summary>
/// The desktop settings of one runtime: read from the data folder on first use, applied to the engine
/// (sound group volumes, UI and text scale) and saved on every change. What only the window can do
/// (fullscreen, frame rate, vsync, render scale) the host takes from <see cref="Changed"/>.
/// </summary>
public sealed class GameSettings
{
    private static readonly ConditionalWeakTable<Runtime, GameSettings> All = new();

    private readonly Runtime runtime;
    // Kept in a list, not an event: racers' effects come and go during a race, and a list of room
    // made once takes them without garbage.
    private readonly List<IPaletteUser> paletteUsers = new(64);

    private GameSettings(Runtime runtime)
    {
        this.runtime = runtime;
        Current = SettingsStore.Load(runtime.App.DataFolder, runtime.Log);
        ApplyToEngine();
        // The UI system comes with the first canvas of a scene (made earlier it would run before the
        // input systems registered after it): each loaded scene gets the scales.
        runtime.Scenes.Loaded += _ => ApplyToEngine();
    }

    /// <summary>The settings of <paramref name="runtime"/>, loaded and applied on first use.</summary>
    public static GameSettings Of(Runtime runtime) => All.GetValue(runtime, static rt => new GameSettings(rt));

    public SettingsData Current { get; private set; }

    /// <summary>Raised after the settings changed, with the new ones (already saved and applied to the engine).</summary>
    public event Action<SettingsData>? Changed;

    /// <summary>False for a run that must not stop by itself (an autopilot run): focus loss then pauses nothing.</summary>
    public bool FocusLossMayPause { get; set; } = true;

    /// <summary>Takes <paramref name="next"/> (brought into range), saves it and applies it. Unchanged settings do nothing.</summary>
    public void Set(SettingsData next)
    {
        next = next.Checked();
        if (next == Current) return;
        bool paletteChanged = next.Palette != Current.Palette;
        Current = next;
        SettingsStore.Save(runtime.App.DataFolder, next, runtime.Log);
        ApplyToEngine();
        if (paletteChanged)
            for (int i = paletteUsers.Count - 1; i >= 0; i--) paletteUsers[i].ApplyPalette(next.Palette);
        Changed?.Invoke(next);
    }

    public void Update(Func<SettingsData, SettingsData> change) => Set(change(Current));

    /// <summary>Gives <paramref name="user"/> the palette now and whenever it changes, until <see cref="Forget"/>.</summary>
    public void Follow(IPaletteUser user)
    {
        if (!paletteUsers.Contains(user)) paletteUsers.Add(user);
        user.ApplyPalette(Current.Palette);
    }

    public void Forget(IPaletteUser user) => paletteUsers.Remove(user);

    private void ApplyToEngine()
    {
        runtime.Audio.SetGroupVolume(AudioGroup.Music, Current.MusicVolume);
        runtime.Audio.SetGroupVolume(AudioGroup.Effects, Current.EffectsVolume);
        var ui = runtime.GetSystem<UiSystem>();
        if (ui == null) return;
        ui.Scale = Current.UiScale;
        ui.TextScale = Current.TextScale;
    }
}
