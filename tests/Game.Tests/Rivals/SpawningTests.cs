/*
 * Checks how the race core turns spawn points into computer racers, hands out their names,
 * pictures, looks, skins and difficulty curves, and later reveals them. Spawn fills GameManager
 * with a template and numbered stock, calls SpawnAI and returns the waiting racers; the tests then
 * inspect them or step the world to watch the reveal. Reveal timing depends on whether OnCountdown
 * comes while racers are still waiting.
 */
using System.Numerics;
using PlankRacers.Engine;
using Xunit;

namespace PlankRacers.Game.Tests.Rivals;

/// <summary>
/// GameManager.Instance is static, and tests of one xunit collection run one after another, so two
/// rigs do not compete for it.
/// </summary>
[Collection("Game")]
public class SpawningTests
{
    /// <summary>Sets the race core up for <paramref name="spawns"/> computer racers with that many names,
    /// pictures, looks and skins, and spawns them.</summary>
    private static List<AIController> Spawn(RivalRig rig, int spawns, float hard = 20f, float easy = 30f, int extras = 0)
    {
        var rt = rig.Runtime;
        var core = rig.Core;
        var template = SceneObject.CreateTemplate("Rival", rt);
        template.Tag = "Player";
        template.Add<Body>(b => b.LockRotation = true);
        template.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.5f, 0); c.Size = new Vector3(0.5f, 1f, 0.5f); });
        var graphics = new SceneObject(rt, "Graphics", template.Node);
        var crown = new SceneObject(rt, "CrownPoint", template.Node);
        // The look is put under Graphics, while CharGraphics is the object switched off and on to
        // hide and reveal the racer; here both point at the same object.
        core.AITemplate = template.Add<AIController>(c => { c.Graphics = graphics.Node; c.CharGraphics = graphics; c.CrownPoint = crown.Node; });

        // A negative extras makes the stock shorter than the row of spawn points: 3 spawns with -1
        // give two names, pictures, looks and skins for three racers.
        int n = spawns + extras;
        var names = new SceneObject(rt, "Names").Add<RandomNameGenerator>(g => g.names = Enumerable.Range(0, n).Select(i => "Name " + i).ToArray());
        core.PlayersName = names;
        core.PlayersTag = Enumerable.Range(0, n).Select(i => new Sprite("tag " + i, Texture.Solid("t", Color.White))).ToList();
        core.Cosmetics = Enumerable.Range(0, n).Select(i => new CharacterData { CharObject = SceneObject.CreateTemplate("Look " + i, rt) }).ToList();
        core.Platforms = Enumerable.Range(0, n).Select(i => new PlatformData { PlatformMat = new Material("skin " + i, Color.White) }).ToList();
        // The order is easy, normal, hard. Constant values 1, 2 and 3 let a test tell from one
        // Evaluate call which curve a racer got.
        core.DifficultyCurves = new[] { Curve.Constant(0, 1, 1f), Curve.Constant(0, 1, 2f), Curve.Constant(0, 1, 3f) };
        core.HardChance = hard;
        core.EasyChance = easy;
        // Each point has its own place and heading, so a racer put on the wrong point shows up:
        // point 2 is at x = 4 with heading 20.
        core.SpawnPositions = Enumerable.Range(0, spawns).Select(i =>
        {
            var p = new SceneObject(rt, "Spawn " + i);
            p.Node.Position = new Vector3(i * 2f, 0f, -3f);
            p.Node.Rotation = MathX.Heading(i * 10f);
            return p.Node;
        }).ToArray();
        core.SpawnAI();
        // The list is copied because ReadyAI empties as racers are revealed, and the tests still
        // need them afterwards.
        return core.ReadyAI.ToList();
    }

    /// <summary>
    /// The template's Graphics has no children, so child 0 of a spawned racer is the look it was
    /// given.
    /// </summary>
    private static string LookOf(AIController r) => r.Graphics!.GetChild(0).Owner.Name;

    [Fact]
    public void FiveSpawnPointsUseEveryNamePictureLookAndSkinOnceHiddenAtTheirPoints()
    {
        using var rig = new RivalRig();
        var racers = Spawn(rig, 5);
        Assert.Equal(5, racers.Count);
        // Names are sorted before comparing, so the test does not depend on the order in which
        // they were handed out.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Name " + i), racers.Select(r => r.CharacterName).Order());
        Assert.Empty(rig.Core.PlayersTag);
        Assert.Equal(5, racers.Select(r => LookOf(r)).Distinct().Count());
        Assert.Equal(5, racers.Select(r => r.PlatData).Distinct().Count());
        // Pictures are taken out of their list when used, but the name list keeps its five
        // entries.
        Assert.Equal(5, rig.Core.PlayersName!.GetList().Count);
        for (int i = 0; i < racers.Count; i++)
        {
            var r = racers[i];
            Assert.True(Vector3.Distance(new Vector3(i * 2f, 0, -3f), r.Node.Position) < 1e-4f);
            Assert.True(MathX.Angle(MathX.Heading(i * 10f), r.Node.Rotation) < 0.01f);
            // Hiding covers the graphics alone; the racer object itself stays active.
            Assert.False(r.CharGraphics!.ActiveSelf, "spawned racers wait hidden");
            Assert.True(r.Owner.ActiveInHierarchy);
            Assert.NotNull(r.Anim);
            Assert.NotNull(r.DifficultyCurve);
        }
    }

    [Fact]
    public void MoreSpawnPointsThanNamesHandNamesOutAgainAndLeavePicturesEmpty()
    {
        using var rig = new RivalRig();
        rig.Core.PlayersTag.Clear();
        var rt = rig.Runtime;
        // Three racers share two names and two pictures, so the third takes a used name and goes
        // without a picture, with a log line for each shortage.
        var racers = Spawn(rig, 3, extras: -1);
        Assert.Equal(3, racers.Count);
        Assert.All(racers, r => Assert.StartsWith("Name ", r.CharacterName));
        Assert.Contains(rig.Rig.World.Log.Captured, l => l.Text.Contains("handed out again"));
        Assert.Contains(rig.Rig.World.Log.Captured, l => l.Text.Contains("no name-tag picture left"));
    }

    [Theory]
    [InlineData(0f, 100f, 1f, 1f)]
    [InlineData(100f, 0f, 3f, 3f)]
    [InlineData(0f, 0f, 2f, 2f)]
    public void TheChancesPickTheEasyNormalOrHardCurve(float hard, float easy, float lowest, float highest)
    {
        using var rig = new RivalRig();
        var values = Spawn(rig, 6, hard, easy).Select(r => r.DifficultyCurve!.Evaluate(0.5f)).ToList();
        // Lowest and highest being equal proves that all six racers got the same curve.
        Assert.Equal(lowest, values.Min());
        Assert.Equal(highest, values.Max());
    }

    /// <summary>
    /// The draw is split from the hard end: 0 to 19 is hard (index 2), the next 30 values, 20 to
    /// 49, are easy (index 0), and the rest are normal (index 1). The cases sit on both sides of
    /// each border.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(19, 2)]
    [InlineData(20, 0)]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    [InlineData(99, 1)]
    public void TwentyHardAndThirtyEasySplitTheDraws(int r, int curve)
    {
        using var rig = new RivalRig();
        rig.Core.HardChance = 20f;
        rig.Core.EasyChance = 30f;
        rig.Core.DifficultyCurves = new[] { new Curve(), new Curve(), new Curve() };
        Assert.Same(rig.Core.DifficultyCurves[curve], rig.Core.PickCurve(r));
    }

    [Fact]
    public void TheFirstTouchRevealsFourHiddenRacersAt065SWithinTheCountdown()
    {
        using var rig = new RivalRig();
        var racers = Spawn(rig, 4);
        rig.Core.OnCountdown();
        // Four intervals of 0.65 s make 2.6 s, which fits in the 3 s stepped below.
        Assert.Equal(0.65f, rig.Core.AIShowRate, 4);
        rig.Rig.World.StepSeconds(0.15f);
        Assert.All(racers, r => Assert.False(r.CharGraphics!.ActiveSelf));
        rig.Rig.World.StepSeconds(2.85f);
        Assert.All(racers, r => Assert.True(r.CharGraphics!.ActiveSelf));
        Assert.Empty(rig.Core.ReadyAI);
    }

    [Fact]
    public void WithoutATouchRacersShowOneAboutEveryOneAndAHalfSecondsAndALateTouchChangesNothing()
    {
        using var rig = new RivalRig();
        var racers = Spawn(rig, 2);
        // The first racer is out by 0.55 s and the second by 2.35 s, in spawn order. By then
        // nobody is waiting, so the countdown leaves the rate at 1.5.
        rig.Rig.World.StepSeconds(0.55f);
        Assert.True(racers[0].CharGraphics!.ActiveSelf);
        Assert.False(racers[1].CharGraphics!.ActiveSelf);
        rig.Rig.World.StepSeconds(1.8f);
        Assert.True(racers[1].CharGraphics!.ActiveSelf);
        rig.Core.OnCountdown();
        Assert.Equal(1.5f, rig.Core.AIShowRate);
    }
}
