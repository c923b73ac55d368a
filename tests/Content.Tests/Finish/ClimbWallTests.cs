/*
 * Plays the wall climb in the running game on three courses. The test builds a level, finds the
 * wall by its collider, and sets the player's racer just off the near shore with no planks. It
 * then makes the racer jump and steps the host until a climb has begun and ended.
 */
using System.Numerics;
using PlankRacers.Content.Finish;
using PlankRacers.Content.Scenes;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Finish;

[Collection("Game")]
public sealed class ClimbWallTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryCourseHasAWallThatAnEmptyHandedJumperClimbsOnto(int level)
    {
        using var w = new BuildWorld(storedLevel: level).IntoLevel();
        var rt = w.Runtime;
        var walls = rt.FindAll<BoxCollider>().Where(c => c.Owner.Name == "ClimbWall").ToList();
        Assert.NotEmpty(walls);
        var wall = walls[0];
        var size = wall.Size;
        var centre = wall.Node.Position;
        float face = centre.Z - size.Z / 2f, top = centre.Y + size.Y / 2f;
        Assert.Equal(ClimbWalls.Top, top, 3);

        // The player's racer, empty-handed, leaves the water at the near shore with the jump of the race.
        var racer = PlayerController.Instance!;
        w.Host.Step(3);
        while (racer.StackCount > 0) racer.ThrowStacks();
        racer.UnlockInput();
        // FromShore less 0.3 in front of the near face, so the racer starts 0.3 nearer the wall
        // than that distance. Planks, rotation and velocity are cleared around this line, so that
        // only the jump carries it.
        racer.Node.Position = new Vector3(centre.X, 0f, face - ClimbWalls.FromShore + 0.3f);
        racer.Node.Rotation = Quaternion.Identity;
        racer.rb!.Velocity = Vector3.Zero;
        racer.StartMoving();
        racer.Jump(racer.JumpPower);
        bool climbed = false;
        for (int i = 0; i < 60 * 4 && !racer.IsDead; i++)
        {
            w.Host.Step();
            // Kept once true, because IsClimbing falls back to false at the top. The flag tells a
            // finished climb from one that never began.
            climbed |= racer.IsClimbing;
            if (climbed && !racer.IsClimbing) break;
        }
        Assert.True(climbed, $"the jumper never grabbed the wall: {racer.Node.Position}");
        Assert.False(racer.IsClimbing);
        // The climb clip carried it up and onto the top, where it runs on.
        Assert.True(racer.Node.Position.Y >= top - 0.05f, $"it ended at {racer.Node.Position}, below the top {top}");
        Assert.True(racer.Node.Position.Z > face, $"it ended at {racer.Node.Position}, not on the wall");
        w.Host.Step(10);
        Assert.True(racer.ContactState, "it is not standing on the wall");
        Assert.True(racer.IsMoving);
    }
}
