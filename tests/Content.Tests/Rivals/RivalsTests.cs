/*
 * Checks the computer-run racers, mostly by stepping a level and reading the state of its
 * AIController objects. The level tests build a BuildWorld, enter the level and look objects up
 * through static instances such as GameManager.Instance. The two that need a running race also
 * click the play button and step three seconds before they measure. The remaining two tests load
 * no level: one draws many choices from each difficulty curve, and the other compares names and
 * badge pixels.
 */
using System.Numerics;
using PlankRacers.Content.Rivals;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Rivals;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which matters here
/// because the games under test are reached through static instances.
/// </summary>
[Collection("Game")]
public sealed class RivalsTests
{
    private static List<AIController> Rivals(Runtime rt) => rt.FindAll<AIController>();

    [Fact]
    public void ALevelSpawnsFourHiddenRivalsBesideThePlayerWithTheirOwnNameBadgeLookAndCurve()
    {
        using var w = new BuildWorld().IntoLevel();
        var rivals = Rivals(w.Runtime);
        // The field size is four, and the distinct counts below must match it, so two rivals
        // sharing a name, badge or model bring a count down to three and fail the test.
        Assert.Equal(4, rivals.Count);
        Assert.Equal(4, rivals.Select(r => r.CharacterName).Distinct().Count());
        Assert.All(rivals, r => Assert.Contains(r.CharacterName, RivalNames.All));
        Assert.Equal(4, rivals.Select(r => r.Tag_img!.Sprite).Distinct().Count());
        Assert.All(rivals, r => Assert.NotNull(r.Tag_img!.Sprite));
        // The look is identified by the name of the first child under Graphics, so a change to
        // that hierarchy or to the model names affects this check.
        Assert.Equal(4, rivals.Select(r => r.Graphics!.GetChild(0).Owner.Name).Distinct().Count());
        Assert.All(rivals, r => Assert.Equal(r.CharacterName, r.Name_txt!.Value));
        Assert.All(rivals, r => Assert.NotNull(r.DifficultyCurve));
        var player = PlayerController.Instance!;
        foreach (var r in rivals)
        {
            Assert.True(Vector3.Distance(r.Node.Position, player.Node.Position) < 4f, $"{r.CharacterName} stands at {r.Node.Position}");
            // Each rival needs one course point per waypoint. The second condition stops two empty
            // arrays from passing as equal.
            Assert.True(r.Points.Length == GameManager.Instance!.WayPoints.Length && r.Points.Length > 0);
        }
        // Hidden on the menu until the reveal gets to them; the tag hides with the body.
        int hidden = rivals.Count(r => !r.CharGraphics!.ActiveSelf);
        // Only two of the four have to be hidden still, since the reveal may already have reached
        // some of them by the time IntoLevel returns.
        Assert.True(hidden >= 2, $"only {hidden} rivals were still hidden 0.05 s into the level");
        Assert.All(rivals.Where(r => !r.CharGraphics!.ActiveSelf), r => Assert.False(r.Name_txt!.Owner.ActiveInHierarchy));
    }

    [Fact]
    public void ARivalsCrownHolderRidesOnItsModelsHead()
    {
        using var w = new BuildWorld().IntoLevel();
        foreach (var r in Rivals(w.Runtime))
        {
            var head = r.Anim!.GetBone(Skeleton.Head);
            Assert.NotNull(head);
            // Being a child of the head bone is what carries the crown along with the animation,
            // and the 0.4 offset is therefore measured in the bone's own space.
            Assert.Same(head, r.CrownPoint!.Parent);
            Assert.Equal(new Vector3(0, 0.4f, 0), r.CrownPoint.LocalPosition);
        }
    }

    [Fact]
    public void AfterTheFirstTouchEveryRivalShowsWithinTheCountdownAndThenRunsTheCourseOnItsPlanks()
    {
        using var w = new BuildWorld().IntoLevel();
        var rivals = Rivals(w.Runtime);
        w.Click(UIManager.Instance!.PlayBtn!);
        w.Host.StepSeconds(3f);
        Assert.All(rivals, r => Assert.True(r.CharGraphics!.ActiveSelf, $"{r.CharacterName} is still hidden"));
        // An empty ReadyAI list shows that no rival is left waiting for its reveal once the three
        // seconds are over.
        Assert.Empty(GameManager.Instance!.ReadyAI);

        var cam = Camera.Main(w.Runtime)!.Node;
        // Both values are running maxima over 25 × 60 = 1500 steps. A look at the end alone would
        // miss planks that a rival picked up and then spent on a bridge.
        int most = 0;
        float furthest = float.MinValue;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            w.Host.Step();
            foreach (var r in rivals)
            {
                most = Math.Max(most, r.StackCount);
                // Dead rivals are left out, so the distance has to be reached by one that is still
                // in the race.
                if (!r.IsDead) furthest = MathF.Max(furthest, r.Node.Position.Z);
            }
        }
        Assert.True(most >= 5, $"rivals carried at most {most} planks");
        Assert.True(furthest > 50f, $"the leading rival got only to z {furthest}");
        // Bridge tiles are told apart from other platforms by having no parent and an enabled
        // collider.
        var tiles = w.Runtime.FindAll<Platform>().Where(t => t.Node.Parent == null && t.Col!.Enabled).ToList();
        Assert.True(tiles.Count > 10, "rivals lay bridges too");
        // Name tags of the visible rivals face the camera (read from behind their forward axis).
        foreach (var r in rivals.Where(r => r.Owner.ActiveInHierarchy))
        {
            var tag = r.Name_txt!.Node.Parent!.Parent!;
            // Both vectors have unit length, so the dot product is the cosine of the angle between
            // them. A value below -0.999 means the tag's forward axis points away from the camera
            // to within about 2.6 degrees.
            var toCamera = Vector3.Normalize(cam.Position - tag.Position);
            Assert.True(Vector3.Dot(tag.Forward, toCamera) < -0.999f, $"{r.CharacterName}'s tag is turned away");
        }
    }

    // One rival of every field is daring until some rival has tried a bridge. Knocked out, it hands the
    // daring on to a rival still running; a rival carrying clearly more planks takes it over, and the one
    // it leaves races as its field again; after the first rival bridge nobody is daring.
    [Fact]
    public void TheDaringPartGoesToARivalThatCanAffordABridgeUntilOneIsTried()
    {
        using var w = new BuildWorld().IntoLevel();
        var core = GameManager.Instance!;
        w.Click(UIManager.Instance!.PlayBtn!);
        w.Host.StepSeconds(3f);
        // The daring part lasts only while this count is zero, so it is set here to give the
        // following steps a known start.
        core.ShortcutsTaken = 0;
        // A rival counts as daring when its safety amount equals LeaderSafety exactly. The
        // comparison works on the assigned constant, so it would miss a value that was scaled or
        // rounded.
        static List<AIController> Daring(Runtime rt) => Rivals(rt).Where(r => r.ShortcutSafetyAmount == RivalDifficulty.LeaderSafety).ToList();
        var first = Assert.Single(Daring(w.Runtime));

        Assert.True(first.Push(Vector3.UnitX, out _));
        w.Host.Step();
        // The knocked-out rival is filtered out here and below, so these checks hold whether or
        // not it keeps its old safety amount.
        var next = Assert.Single(Daring(w.Runtime), r => r != first);
        Assert.False(next.IsPushed || next.IsDead);
        Assert.Same(core.DifficultyCurves[GameManager.HardCurve], next.DifficultyCurve);

        var richer = Rivals(w.Runtime).First(r => r != first && r != next && !r.IsPushed && !r.IsDead);
        // The amount is added to whatever the rival already holds, so it ends at least RicherBy
        // planks ahead of the current holder, even if it started with none.
        richer.AddPlatform(next.StackCount + RivalSpawn.RicherBy);
        w.Host.Step();
        Assert.Same(richer, Assert.Single(Daring(w.Runtime), r => r != first));
        Assert.NotEqual(RivalDifficulty.LeaderSafety, next.ShortcutSafetyAmount);

        // Raising the count by hand stands for a rival's first bridge, so the test need not wait
        // for one to be laid.
        core.ShortcutsTaken = 1;
        w.Host.Step();
        Assert.DoesNotContain(Daring(w.Runtime), r => r != first);
    }

    [Theory]
    [InlineData("cautious", 0, 0.75f, 1f, 0f, 0.1f)]
    [InlineData("normal", 1, 0.2f, 0.45f, 0.1f, 0.35f)]
    [InlineData("daring", 2, 0f, 0.05f, 0.6f, 1f)]
    public void TheThreeCurvesMakeRacersThatChooseDifferently(string kind, int index, float minStay, float maxStay, float minFar, float maxFar)
    {
        var curve = DifficultyCurves.All()[index];
        // The fixed seed makes the draws repeat from run to run, so a share near a limit cannot
        // pass once and fail the next time.
        var random = new SharedRandom(11);
        int[] options = { 0, 1, 2, 3 };
        var weights = new float[4];
        int stay = 0, far = 0;
        const int draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            // Option 0 is counted as staying on the course and option 3 as the farthest cut. For
            // the cautious curve, at least 15000 of the 20000 draws must be 0 and at most 2000 may
            // be 3.
            int c = AIController.Choose(options, 4, weights, curve, random);
            if (c == 0) stay++;
            if (c == 3) far++;
        }
        float stays = stay / (float)draws, cuts = far / (float)draws;
        Assert.True(stays >= minStay && stays <= maxStay && cuts >= minFar && cuts <= maxFar,
            $"{kind}: stays in {stays:P0}, takes the farthest cut in {cuts:P0}");
    }

    [Fact]
    public void ThereAreThirtyNamesAndTenPaintedBadgesAllDifferent()
    {
        Assert.True(RivalNames.All.Length >= 30);
        Assert.Equal(RivalNames.All.Length, RivalNames.All.Distinct().Count());
        var badges = NameTagPictures.Make();
        Assert.True(badges.Count >= 10);
        // Arrays compare by reference, so Distinct on the raw pixels would call identical pictures
        // different. Turning them into strings compares their contents.
        var looks = badges.Select(b => Convert.ToBase64String(b.Texture.Pixels)).ToList();
        Assert.Equal(badges.Count, looks.Distinct().Count());
        foreach (var b in badges)
        {
            // A round badge: see-through corners, an opaque middle, and a white emblem on a coloured disc.
            Assert.Equal(0f, b.Texture.GetPixel(0, 0).A, 2);
            Assert.Equal(1f, b.Texture.GetPixel(32, 32).A, 2);
            // The scan covers the inner 48 × 48 = 2304 pixels. A pixel counts as white first, and
            // only a non-white one that is nearly opaque counts as coloured, so no pixel is
            // counted twice.
            int white = 0, coloured = 0;
            for (int y = 8; y < 56; y++)
                for (int x = 8; x < 56; x++)
                {
                    var c = b.Texture.GetPixel(x, y);
                    if (c.R > 0.95f && c.G > 0.95f && c.B > 0.95f) white++;
                    else if (c.A > 0.9f) coloured++;
                }
            Assert.True(white > 60 && coloured > 300, $"{b.Name}: {white} white and {coloured} coloured pixels");
        }
    }
}
