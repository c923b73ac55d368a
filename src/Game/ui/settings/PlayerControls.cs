using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// Steering besides the drag: the player's steering keys, the gamepad's shoulders and its left stick,
/// as one turn rate from -1 (full left) to 1 (full right).
/// </summary>
public static class PlayerControls
{
    /// <summary>Stick travel that counts as resting: a worn stick does not drift the racer.</summary>
    public const float StickDeadZone = 0.2f;

    public static float Steering(Runtime runtime)
    {
        var input = runtime.Input;
        var keys = GameSettings.Of(runtime).Current.Keys;
        float turn = 0f;
        if (keys.IsHeld(input, GameAction.SteerRight) || input.IsHeld(PadButton.RightShoulder)) turn += 1f;
        if (keys.IsHeld(input, GameAction.SteerLeft) || input.IsHeld(PadButton.LeftShoulder)) turn -= 1f;
        if (turn != 0f) return turn;
        return Stick(input.Axis(PadAxis.LeftX));
    }

    /// <summary>A stick axis with the dead zone taken out and the rest spread over 0 to 1 again.</summary>
    public static float Stick(float axis)
    {
        float a = MathF.Abs(axis);
        if (!(a > StickDeadZone)) return 0f;
        return MathF.Sign(axis) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }
}
