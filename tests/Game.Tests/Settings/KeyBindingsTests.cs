/*
 * Checks the key binding table through its public calls: looking up and rebinding a slot of an
 * action, and turning stored key names into keys and back. Rebinding returns a set and leaves the
 * one it was called on alone, so the checks work on returned values and compare them with the
 * shared default set.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Settings;

public sealed class KeyBindingsTests
{
    [Fact]
    public void BindingAKeyTakesItFromTheActionThatHadItAndReservedKeysAreRefused()
    {
        var keys = KeyBindings.Default.With(GameAction.SteerLeft, 1, Key.D);
        Assert.Equal(Key.D, keys.Get(GameAction.SteerLeft, 1));
        Assert.Equal(Key.None, keys.Get(GameAction.SteerRight, 0));
        Assert.Equal(Key.Right, keys.Get(GameAction.SteerRight, 1));
        Assert.Equal(Key.Left, KeyBindings.Default.Get(GameAction.SteerLeft, 1)); // the default set is untouched

        // A refused key gives back the same instance, which Same proves and Equal would not.
        // Key.None is no refused key: it empties the slot.
        Assert.Same(keys, keys.With(GameAction.Pause, 0, Key.Escape));
        Assert.Same(keys, keys.With(GameAction.Pause, 0, Key.F11));
        Assert.Equal(Key.None, keys.With(GameAction.Pause, 0, Key.None).Get(GameAction.Pause, 0));
        Assert.Equal(KeyBindings.Default, KeyBindings.Default.With(GameAction.SteerLeft, 0, Key.A));
    }

    [Theory]
    [InlineData("A", Key.A, true)]
    [InlineData("Digit7", Key.Digit7, true)]
    [InlineData("LeftShift", Key.LeftShift, true)]
    [InlineData("a", Key.None, false)]
    [InlineData("7", Key.None, false)]
    [InlineData("", Key.None, false)]
    [InlineData(null, Key.None, false)]
    public void StoredKeyNamesAreTheKeysOwnNames(string? name, Key key, bool known)
    {
        // Names match by exact case, and a bare number such as "7" is no name, though
        // Enum.TryParse alone would accept it.
        Assert.Equal(known, KeyBindings.TryParse(name, out var parsed));
        if (known)
        {
            Assert.Equal(key, parsed);
            Assert.Equal(name, KeyBindings.NameOf(parsed));
        }
    }
}
