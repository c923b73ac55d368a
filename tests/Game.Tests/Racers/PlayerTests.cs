/*
 * Checks what the player's racer adds to the common one: steering by drag and keys, footsteps,
 * pick-up sounds and counter, laid-plank feedback, vibration, and the two ways a drowning can end.
 * The Player helper builds a racer with its sounds and counter in a RacerRig. Steps advances
 * physics steps of 0.02 s, while World.Step and Host.Step advance frames, and the tests choose
 * between them according to which clock the rule depends on. Input does nothing until UnlockInput
 * is called, so steering tests call it first.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Racers;

[Collection("Game")]
public sealed class PlayerTests
{
    private static PlayerController Player(RacerRig rig, Vector3 at)
    {
        // A sensitivity is given here so that the steering test can see what the controller makes
        // of it after its first frame.
        var p = rig.Racer<PlayerController>(at, c => c.RotateSensitivity = 100f);
        var counter = new SceneObject(rig.Runtime, "CollectNum", p.StackPoint);
        var text = counter.Add<Text>();
        p.StackCollectNum = counter.Add<CollectNum>(n => { n.Text = text; n.TimeLimit = 0.5f; });
        p.StackCollect = new HyperAudioEvent(new AudioClip("collect", new float[64]));
        p.FootStep = new HyperAudioEvent(new AudioClip("step", new float[64]));
        p.FootStepRate = 0.25f;
        // The played sounds are counted through the audio manager, so it has to exist before a
        // test counts any.
        new SceneObject(rig.Runtime, "Audio").Add<HyperAudioManager>();
        return p;
    }

    [Fact]
    public void DragOverHalfTheShorterSideTurnsEightyDegreesButOnlyOnceUnlocked()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(6, 1, 6));
        var p = Player(rig, Vector3.Zero);
        var input = rig.Runtime.Input;
        rig.World.Step();
        // The 100 given at creation has become 160. That is the turn in degrees for a drag over
        // the whole shorter side, so 360 of 720 pixels turn 80.
        Assert.Equal(160f, p.RotateSensitivity, 3);

        void Drag(float pixels)
        {
            // The press gets a frame of its own to fix the start of the drag. The move is then
            // split into six parts, and the height also changes by 30 pixels, which must not
            // affect the turn.
            input.SetPointer(new Vector2(400, 300), true);
            rig.World.Step();
            for (int i = 1; i <= 6; i++) { input.SetPointer(new Vector2(400 + pixels * i / 6f, 330), true); rig.World.Step(); }
            input.SetPointer(input.PointerPosition, false);
            rig.World.Step();
        }

        Drag(360f); // locked until the first touch
        Assert.Equal(0f, p.DesiredYRot);
        // The heading is still 0 after the locked drag, so that movement is dropped and not saved
        // up for later.
        p.UnlockInput();
        Drag(360f);
        Assert.Equal(80f, p.DesiredYRot, 3);
        // The turn adds to the heading already reached: 80 - 160 × 180 / 720 = 40.
        Drag(-180f);
        Assert.Equal(40f, p.DesiredYRot, 3);

        // A drag that starts on a button belongs to the button.
        var canvas = Ui.ScreenCanvas(rig.Runtime, "HUD", new Vector2(800, 600));
        var button = Ui.Button(canvas, "Button", "GO", Color.Green);
        // The button covers 800 × 600 from the corner, so the press at (400, 300) lands on it.
        button.Sibling<UiRect>()!.Place(new Vector2(0, 0), new Vector2(800, 600), Vector2.Zero);
        button.Sibling<UiRect>()!.Pivot = Vector2.Zero;
        rig.World.Step();
        Drag(360f);
        Assert.Equal(40f, p.DesiredYRot, 3);
        canvas.Owner.SetActive(false);
        rig.World.Step();

        // The desktop keys turn at a steady rate: half a second of D, then of the left arrow and A together.
        input.SetKey(Key.D, true);
        rig.World.StepSeconds(0.5f);
        input.SetKey(Key.D, false);
        // One decimal is enough here, as the keys turn by frame time and the frames need not add
        // up to exactly half a second.
        Assert.Equal(40f + 0.5f * p.KeyTurnSpeed, p.DesiredYRot, 1);
        input.SetKey(Key.Left, true);
        input.SetKey(Key.A, true);
        rig.World.StepSeconds(0.5f);
        input.SetKey(Key.Left, false);
        input.SetKey(Key.A, false);
        // Two left keys held together turn no faster than one: half a second brings the heading
        // back exactly as far as D had moved it.
        Assert.Equal(40f, p.DesiredYRot, 1);
    }

    [Fact]
    public void FootstepsStartAtOnceAndTheTimerPausesInTheAir()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 10, new Vector3(6, 1, 30));
        var p = Player(rig, Vector3.Zero);
        rig.Steps(2);
        p.StartMoving();
        rig.Steps(1);
        Assert.Equal(1, rig.World.PlayedCount("step"));
        // The step rate is 0.25 s, so twelve physics steps (0.24 s) are just too few and the
        // thirteenth (0.26 s) brings the second sound.
        rig.Steps(12); // 0.24 s
        Assert.Equal(1, rig.World.PlayedCount("step"));
        rig.Steps(1);
        Assert.Equal(2, rig.World.PlayedCount("step"));
        p.Jump(6f);
        while (p.ContactState) rig.Steps(1);
        // The timer is read only once contact is lost. It must hold this value during the flight,
        // so that the rest of the interval runs on after landing.
        float left = p.FootStepTimer;
        rig.Steps(10);
        Assert.False(p.ContactState);
        Assert.Equal(left, p.FootStepTimer);
        Assert.Equal(2, rig.World.PlayedCount("step"));
    }

    [Fact]
    public void PickUpsSoundOncePerTwentiethButAllCountAndTheCounterStopsAtSeventyPlanks()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(6, 1, 6));
        var p = Player(rig, Vector3.Zero);
        rig.Steps(1);
        p.StartMoving();
        p.AddPlatform(1);
        // This second pick-up comes 0.02 s after the first, within the twentieth of a second, so
        // it is silent but still counted as +2. The next frame brings the gap to 0.06 s and the
        // sound plays again.
        rig.World.Host.Step(1, 0.02f);
        p.AddPlatform(1);
        Assert.Equal(1, rig.World.PlayedCount("collect"));
        Assert.Equal("+2", p.StackCollectNum!.Text!.Value);
        rig.World.Host.Step(1, 0.04f);
        p.AddPlatform(1);
        Assert.Equal(2, rig.World.PlayedCount("collect"));
        Assert.Equal(3 * CharacterController.PlatformLength, p.StackCollectNum.Node.LocalPosition.Y, 4);

        // The racer now holds 83 planks, while the counter's height is held at 70 plank lengths.
        p.AddPlatform(80);
        Assert.Equal(70 * CharacterController.PlatformLength, p.StackCollectNum.Node.LocalPosition.Y, 4);
        // Nothing at all for nothing.
        int events = 0;
        // The player differs here from the plain racer in PlankTests, where adding zero planks
        // still raises the event.
        p.OnStackChange += _ => events++;
        p.AddPlatform(0);
        Assert.Equal(0, events);
    }

    /// <summary>A player racer whose plank-laid feedback can be set off directly.</summary>
    private sealed class LayingPlayer : PlayerController
    {
        /// <summary>
        /// Calls the inherited hook directly, so the timing can be tested without running over
        /// water.
        /// </summary>
        public void Laid() => OnPlatformDrop();
    }

    // A bridge laid at speed: a plank every hundredth of a second for 0.19 s clicks at 0, about 0.07
    // and about 0.14 s; each asks for a pulse, spaced by its own cool-down.
    [Fact]
    public void LaidPlanksClickAtMostOncePerSeventyMillisecondsAndPulseSpaced()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(6, 1, 6));
        var p = rig.Racer<LayingPlayer>(Vector3.Zero);
        p.PlatformDrop = new HyperAudioEvent(new AudioClip("drop", new float[64]));
        new SceneObject(rig.Runtime, "Audio").Add<HyperAudioManager>();
        rig.Steps(1);
        var vib = Vibrator.Of(rig.Runtime);
        // The count is taken as a start value, so that pulses from the set-up do not enter the
        // result.
        int pulses = vib.Count;
        for (int i = 0; i < 20; i++)
        {
            p.Laid();
            rig.World.Host.Step(1, 0.01f);
        }
        Assert.Equal(3, rig.World.PlayedCount("drop"));
        // Spaced pulses: one per 0.1 s cool-down.
        Assert.InRange(vib.Count - pulses, 2, 3);
    }

    // Whether the player presses to steer after a second, or leaves the racer to its two-second wait.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstDrowningOffersAReviveThatStandsTheRacerOnItsLastGroundFacingTheCourseAndTheSecondIsDeath(bool steers)
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(4, 1, 4));
        var p = Player(rig, new Vector3(0, 0, 1));
        p.SeaLevel = -10f; // no plank is laid on the way down
        var ui = UIManager.Instance!;
        var cam = CameraController.Instance!;
        rig.Steps(2);
        p.UnlockInput();
        p.AddPlatform(2);
        p.StartMoving();
        // It runs off the ground and falls: the last frame with ground under it is at the edge.
        while (!p.InLimbo && p.Node.Position.Y > -3f) rig.World.Step();
        // The ground ends at z = 2, so the last safe point must lie close to that edge and not
        // where the racer drowned.
        var safe = p.LastSafePoint;
        Assert.InRange(safe.Z, 1.9f, 2.5f);
        Assert.True(p.InLimbo);
        Assert.True(cam.IsLocked);
        Assert.False(p.Graphics!.Owner.ActiveSelf);
        Assert.True(ui.RevivePanel!.ActiveSelf);
        // The offer is used up as soon as it is made, which is what turns the second drowning into
        // a death.
        Assert.False(ui.CanRevive);
        rig.World.StepSeconds(0.5f);
        // Only the graphics are hidden while the offer is open; the racer's own object stays
        // active so that it can be revived.
        Assert.True(p.Owner.ActiveSelf);

        // The course runs back the way it came: the revived racer faces along it, towards (0, -6).
        GameManager.Instance!.WayPoints = new[] { new Vector3(0, 0, 6), new Vector3(0, 0, -3), new Vector3(0, 0, -6) };
        // Reviving adds 20 planks to the 2 still held, giving 22, and puts the racer at the safe
        // point. The course leads from z = 6 down to -6, so the heading there is 180°.
        p.Revive();
        Assert.False(p.InLimbo);
        Assert.False(cam.IsLocked);
        Assert.True(p.Graphics.Owner.ActiveSelf);
        Assert.Equal(22, p.StackCount);
        Assert.Equal(safe, p.Node.Position);
        Assert.Equal(180f, p.DesiredYRot, 2);
        Assert.True(MathX.Angle(p.Node.Rotation, MathX.Heading(180f)) < 0.1f);
        Assert.Contains(rig.World.Log.Captured, l => l.Text == "Revive player");
        // It stands and waits for the player to steer, then runs on along the course.
        rig.World.StepSeconds(1f);
        Assert.False(p.IsMoving);
        Assert.True(Vector3.Distance(safe, p.Node.Position) < 0.05f, $"the waiting racer moved to {p.Node.Position}");
        // With steering, a press alone sets the racer off, without any drag. Without it, 1 + 0.9 =
        // 1.9 s is still inside the two-second wait, and another 0.15 s passes it.
        if (steers)
        {
            rig.Runtime.Input.SetPointer(new Vector2(600, 300), true);
            rig.World.Step();
        }
        else
        {
            rig.World.StepSeconds(0.9f);
            Assert.False(p.IsMoving);
            rig.World.StepSeconds(0.15f);
        }
        Assert.True(p.IsMoving);
        rig.World.StepSeconds(0.3f);
        Assert.True(p.Node.Position.Z < safe.Z - 0.5f, $"it ran to {p.Node.Position}");
        // The pointer is released so that it cannot steer the racer during its second run, which
        // ends off the far edge of the ground.
        rig.Runtime.Input.SetPointer(new Vector2(600, 300), false);

        while (!p.IsDead && p.Node.Position.Y > -3f) rig.World.Step();
        Assert.True(p.IsDead);
        Assert.False(p.Owner.ActiveSelf);
        // The death panel is looked for only after 1.1 s, since it does not have to open in the
        // frame of the death.
        rig.World.StepSeconds(1.1f);
        Assert.True(ui.DeathPanel!.ActiveSelf);
    }

    [Fact]
    public void DrowningInTheBonusRunEndsItAtTheLastStandWithNoOffer()
    {
        using var rig = new RacerRig();
        var p = Player(rig, new Vector3(0, 0, 0));
        p.SeaLevel = -10f;
        var point = new SceneObject(rig.Runtime, "Stand camera");
        point.Node.Position = new Vector3(0, 8, 30);
        rig.Steps(2);
        p.UnlockInput();
        p.StartMoving();
        p.AddPlatform(3);
        p.ActivateBonusMode();
        // The last stand reached stores its position, multiplier and camera point; a drowning
        // later in the bonus run falls back on them.
        p.SetBonusPoint(new Vector3(2, 1, 20), 4, point.Node);
        // The racer is put below the drowning depth by hand, so a single frame is enough to end
        // the run.
        p.Node.Position = new Vector3(0, -2.1f, 10);
        rig.World.Step();
        Assert.True(p.IsDead);
        Assert.False(p.IsMoving);
        Assert.False(p.InLimbo);
        Assert.False(UIManager.Instance!.RevivePanel!.ActiveSelf);
        Assert.True(CameraController.Instance!.IsLocked);
        // The move to the stand takes time, and 30 physics steps (0.6 s) let it finish, so the
        // position can be compared exactly.
        rig.Steps(30);
        Assert.Equal(new Vector3(2, 1, 20), p.Node.Position);
        Assert.Equal(4, p.Multiplier);
        Assert.Equal(0, p.StackCount); // thrown off at the stand
        Assert.True(p.Owner.ActiveSelf);
    }

    [Fact]
    public void VibrationFollowsTheSwitchAndSpacedRequestsKeepTheirCoolDown()
    {
        using var rig = new RacerRig();
        rig.Ground(0, 0, new Vector3(4, 1, 4));
        var p = Player(rig, Vector3.Zero);
        var vib = Vibrator.Of(rig.Runtime);
        rig.Steps(1);
        Setting.IsVibrating = false;
        p.AddPlatform(1);
        p.Jump(3f);
        // With the switch off, neither the pick-up nor the jump is counted, so the first pulse
        // recorded comes after it is turned on.
        Assert.Equal(0, vib.Count);

        Setting.IsVibrating = true;
        rig.Steps(30);
        p.Jump(3f);
        // A jump asks for 40 ms, a pick-up for 15 ms, so the length tells which of them caused a
        // pulse.
        Assert.Equal(40, vib.Recorded[^1].Milliseconds);
        // Pick-ups every frame: one spaced request per 0.1 s.
        int before = vib.Count;
        // Thirty frames of 0.02 s make 0.6 s, which has room for at most six pulses 0.1 s apart.
        // Five are accepted because frame times need not meet the cool-down exactly.
        for (int i = 0; i < 30; i++) { p.AddPlatform(1); rig.World.Host.Step(1, 0.02f); }
        Assert.InRange(vib.Count - before, 5, 6);
        Assert.All(vib.Recorded.Skip(before), r => Assert.Equal((15, 1f), (r.Milliseconds, r.Strength)));
    }
}
