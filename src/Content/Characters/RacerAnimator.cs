using PlankRacers.Engine;

namespace PlankRacers.Content.Characters;

/// <summary>
/// The racers' animation state machine: the parameters and state names the racer code binds to, and the
/// controller asset made from <see cref="RacerClips"/>. The racer code plays "JumpStart", "Climb", "Win" and
/// "Lose" by name and drives the rest through the parameters:
/// <list type="bullet">
/// <item>"IsRunning" moves idle to running; "HasStack" swaps every pose for its carrying twin (arms up holding
/// the column behind the head); "MoveSpeed" above <see cref="SprintAbove"/> (a boost) runs faster.</item>
/// <item>"IsOnGround" false falls, true lands. In the physics step in which a plank is laid the ground test has
/// not seen the new plank yet, so "Drop" (fired after each plank) holds off the fall, and lands a falling racer
/// on its new bridge.</item>
/// <item>"ClimbPose" leads from any state to the hanging pose; the racer then plays "Climb", whose root motion
/// lifts it onto the ledge, and which runs on when its clip has played once.</item>
/// </list>
/// </summary>
public static class RacerAnimator
{
    // Parameters.
    public const string HasStack = "HasStack";
    public const string IsOnGround = "IsOnGround";
    public const string IsRunning = "IsRunning";
    public const string MoveSpeed = "MoveSpeed";
    public const string Drop = "Drop";
    public const string ClimbPoseTrigger = "ClimbPose";

    // States the racer code plays by name.
    public const string JumpStart = "JumpStart";
    public const string Climb = "Climb";
    public const string Win = "Win";
    public const string Lose = "Lose";

    // States reached through the parameters.
    public const string Idle = "Idle";
    public const string CarryIdle = "CarryIdle";
    public const string Run = "Run";
    public const string Sprint = "Sprint";
    public const string Carry = "Carry";
    public const string CarrySprint = "CarrySprint";
    public const string Fall = "Fall";
    public const string CarryFall = "CarryFall";
    public const string Land = "Land";
    public const string CarryLand = "CarryLand";
    public const string Hang = "Hang";

    /// <summary>"MoveSpeed" (the racer's boost factor, 1 = normal) above which the sprint clips play.</summary>
    public const float SprintAbove = 1.05f;

    /// <summary>Every parameter of the controller, in order.</summary>
    public static readonly IReadOnlyList<string> ParameterNames = Array.AsReadOnly(new[] { HasStack, IsOnGround, IsRunning, MoveSpeed, Drop, ClimbPoseTrigger });

    /// <summary>Every state of the controller's one layer.</summary>
    public static readonly IReadOnlyList<string> StateNames = Array.AsReadOnly(new[]
    {
        Idle, CarryIdle, Run, Sprint, Carry, CarrySprint, JumpStart, Fall, CarryFall, Land, CarryLand, Hang, Climb, Win, Lose,
    });

    private const float Blend = 0.15f;

    /// <summary>
    /// Makes the racers' controller. <paramref name="climbBehaviour"/> makes the behaviour the "Climb" state
    /// carries (the racer code's climb hand-over); each animator makes its own. Make one controller per runtime
    /// and share it between every racer.
    /// </summary>
    public static AnimatorController CreateController(Func<StateBehaviour>? climbBehaviour = null)
    {
        var c = new AnimatorController("Racer")
            .AddBool(HasStack)
            .AddBool(IsOnGround, true) // a racer is placed standing; no fall pose before its first physics step
            .AddBool(IsRunning)
            .AddFloat(MoveSpeed, 1f)
            .AddTrigger(Drop)
            .AddTrigger(ClimbPoseTrigger);
        // Nobody sees a racer's pose off screen, and nothing in the race reads its bones' placement (the crown
        // holder hangs on the head but only shows it), so racers pose only in view; the state machine and the
        // climb's root motion run on regardless.
        c.Culling = AnimatorCulling.PoseWhenVisible;
        var layer = c.AddLayer("Base");

        var idle = layer.AddState(Idle, RacerClips.Idle, loop: true);
        var carryIdle = layer.AddState(CarryIdle, RacerClips.CarryIdle, loop: true);
        var run = layer.AddState(Run, RacerClips.Run, loop: true);
        var sprint = layer.AddState(Sprint, RacerClips.Sprint, loop: true);
        var carry = layer.AddState(Carry, RacerClips.Carry, loop: true);
        var carrySprint = layer.AddState(CarrySprint, RacerClips.CarrySprint, loop: true);
        var jump = layer.AddState(JumpStart, RacerClips.JumpStart);
        var fall = layer.AddState(Fall, RacerClips.Fall, loop: true);
        var carryFall = layer.AddState(CarryFall, RacerClips.CarryFall, loop: true);
        var land = layer.AddState(Land, RacerClips.Land);
        var carryLand = layer.AddState(CarryLand, RacerClips.CarryLand);
        var hang = layer.AddState(Hang, RacerClips.Hang, loop: true);
        var climb = layer.AddState(Climb, RacerClips.Climb);
        layer.AddState(Win, RacerClips.Win, loop: true);
        layer.AddState(Lose, RacerClips.Lose);
        layer.DefaultState = idle;

        if (climbBehaviour != null) climb.AddBehaviour(climbBehaviour);
        layer.AddAnyStateTransition(hang).If(ClimbPoseTrigger).Blend(0.12f);

        // Ground states: (state, carrying, running, fast) with their twins.
        var ground = new (AnimatorState S, bool Stack, bool Moving, bool Fast)[]
        {
            (idle, false, false, false), (run, false, true, false), (sprint, false, true, true),
            (carryIdle, true, false, false), (carry, true, true, false), (carrySprint, true, true, true),
        };
        AnimatorState Ground(bool stack, bool moving, bool fast)
        {
            foreach (var g in ground) if (g.Stack == stack && g.Moving == moving && g.Fast == (moving && fast)) return g.S;
            throw new InvalidOperationException("no such ground state");
        }
        foreach (var (s, stack, moving, fast) in ground)
        {
            s.AddBehaviour(static () => new SettleDrop());
            s.AddTransition(stack ? carryFall : fall).IfNot(IsOnGround).IfNot(Drop).Blend(Blend);
            var swap = s.AddTransition(Ground(!stack, moving, fast)).Blend(Blend);
            if (stack) swap.IfNot(HasStack); else swap.If(HasStack);
            if (!moving) s.AddTransition(Ground(stack, true, false)).If(IsRunning).Blend(Blend);
            else
            {
                s.AddTransition(Ground(stack, false, false)).IfNot(IsRunning).Blend(Blend);
                if (fast) s.AddTransition(Ground(stack, true, false)).Less(MoveSpeed, SprintAbove).Blend(0.25f);
                else s.AddTransition(Ground(stack, true, true)).Greater(MoveSpeed, SprintAbove).Blend(0.25f);
            }
        }

        // The hop into a jump clears a plank-laid signal left from before, so it cannot cut the jump short.
        jump.AddBehaviour(static () => new ClearOnEnter(Drop));
        jump.AddTransition(fall).AtExitTime(1f).Blend(0.1f);

        foreach (var (air, touch, stack) in new[] { (fall, land, false), (carryFall, carryLand, true) })
        {
            // Landed on a plank just laid: the landing's squash, which does not fall again before the ground
            // test has seen the plank.
            air.AddTransition(touch).If(Drop).Blend(0.06f);
            air.AddTransition(touch).If(IsOnGround).Blend(0.06f);
            var swap = air.AddTransition(stack ? fall : carryFall).Blend(Blend);
            if (stack) swap.IfNot(HasStack); else swap.If(HasStack);
            // After the landing: whichever ground state the parameters now ask for.
            foreach (var (s, gStack, moving, _) in ground)
            {
                if (s == sprint || s == carrySprint) continue;
                var t = touch.AddTransition(s).AtExitTime(1f).Blend(Blend);
                if (gStack) t.If(HasStack); else t.IfNot(HasStack);
                if (moving) t.If(IsRunning); else t.IfNot(IsRunning);
            }
        }

        // A finished climb runs on (the racer is moving again and lands on the ledge if it is not there yet).
        climb.AddTransition(carry).AtExitTime(1f).If(HasStack).Blend(Blend);
        climb.AddTransition(run).AtExitTime(1f).Blend(Blend);
        return c;
    }

    /// <summary>Forgets a laid-plank signal once the racer stands on ground again: it only has to bridge the
    /// one physics step in which the ground test ran before the plank was there.</summary>
    private sealed class SettleDrop : StateBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorState state, float normalisedTime)
        {
            if (animator.GetBool(IsOnGround) && animator.IsTriggerSet(Drop)) animator.ResetTrigger(Drop);
        }
    }

    private sealed class ClearOnEnter : StateBehaviour
    {
        private readonly string trigger;
        public ClearOnEnter(string trigger) { this.trigger = trigger; }
        public override void OnStateEnter(Animator animator, AnimatorState state, float normalisedTime) => animator.ResetTrigger(trigger);
    }
}
