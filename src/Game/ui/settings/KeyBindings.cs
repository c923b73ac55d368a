using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>What the player can bind keys to.</summary>
public enum GameAction { SteerLeft, SteerRight, Pause }

/// <summary>
/// The player's keys: two for each action. A key belongs to one action at most, so binding it takes
/// it from the action that had it. Escape (back and pause) and F11 (fullscreen) are the game's own
/// and cannot be bound. Immutable: every change makes a new set.
/// </summary>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    public const int Slots = 2;
    public static readonly GameAction[] Actions = { GameAction.SteerLeft, GameAction.SteerRight, GameAction.Pause };

    private readonly Key[] keys; // Actions.Length × Slots

    private KeyBindings(Key[] keys) { this.keys = keys; }

    /// <summary>A and Left steer left, D and Right steer right, P pauses.</summary>
    public static readonly KeyBindings Default = new(new[] { Key.A, Key.Left, Key.D, Key.Right, Key.P, Key.None });

    /// <summary>Keys that stay the game's own.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.F11;

    public Key Get(GameAction action, int slot) => keys[Index(action, slot)];

    /// <summary>This set with <paramref name="key"/> in the slot (None clears it); a reserved key leaves the set as it is.</summary>
    public KeyBindings With(GameAction action, int slot, Key key)
    {
        if (key != Key.None && IsReserved(key)) return this;
        var next = (Key[])keys.Clone();
        if (key != Key.None)
            for (int i = 0; i < next.Length; i++) if (next[i] == key) next[i] = Key.None;
        next[Index(action, slot)] = key;
        return new KeyBindings(next);
    }

    /// <summary>Whether one of the action's keys is held this frame.</summary>
    public bool IsHeld(Input input, GameAction action)
    {
        int i = Index(action, 0);
        for (int s = 0; s < Slots; s++) if (keys[i + s] != Key.None && input.IsHeld(keys[i + s])) return true;
        return false;
    }

    /// <summary>Whether one of the action's keys went down this frame.</summary>
    public bool WasPressed(Input input, GameAction action)
    {
        int i = Index(action, 0);
        for (int s = 0; s < Slots; s++) if (keys[i + s] != Key.None && input.WasPressed(keys[i + s])) return true;
        return false;
    }

    private static int Index(GameAction action, int slot)
    {
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * Slots + slot;
    }

    /// <summary>The name a key is stored and shown by ("Left", "A", "Digit1").</summary>
    public static string NameOf(Key key) => key.ToString();

    /// <summary>The key a stored name stands for; false for an unknown name (numbers are not names).</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key);
    }

    /// <summary>What the settings screen shows for a key.</summary>
    public static string Label(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        _ => key.ToString().ToUpperInvariant(),
    };

    public bool Equals(KeyBindings? other) => other != null && keys.AsSpan().SequenceEqual(other.keys);
    public override bool Equals(object? obj) => Equals(obj as KeyBindings);
    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var k in keys) h.Add(k);
        return h.ToHashCode();
    }

    /// <summary>A set from stored keys by action (missing actions keep their defaults; reserved or
    /// doubled keys are dropped).</summary>
    public static KeyBindings From(IReadOnlyDictionary<GameAction, Key[]> stored)
    {
        var set = Default;
        foreach (var (action, list) in stored)
            for (int s = 0; s < Slots; s++) set = set.With(action, s, s < list.Length ? list[s] : Key.None);
        return set;
    }
}
