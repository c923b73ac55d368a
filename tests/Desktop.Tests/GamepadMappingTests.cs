/*
 * Runs GamepadMappings.Parse over the mapping text embedded in RaylibGamepad's assembly and over
 * single hand-written lines. The embedded text must parse whole and then pass checks on coverage,
 * platform and pad names. The hand-written lines pin down the parser's limits: which faults raise
 * a FormatException, and which less common forms must still parse.
 */
namespace PlankRacers.Desktop.Tests;

/// <summary>The game's gamepad mapping file, read as GLFW reads it.</summary>
public class GamepadMappingTests
{
    private static string Shipped()
    {
        using var stream = typeof(RaylibGamepad).Assembly.GetManifestResourceStream(RaylibGamepad.MappingsResource)!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Every_shipped_line_is_well_formed_unique_and_maps_what_the_game_reads()
    {
        var mappings = GamepadMappings.Parse(Shipped());
        // Without this floor, an empty result would pass the loop below without checking anything.
        Assert.True(mappings.Count >= 8, $"only {mappings.Count} mappings");
        Assert.Equal(mappings.Count, mappings.Select(m => m.Guid).Distinct().Count());
        foreach (var m in mappings)
        {
            foreach (var element in new[] { "a", "b", "x", "y", "start", "leftshoulder", "rightshoulder", "leftx", "lefty", "dpup", "dpdown", "dpleft", "dpright" })
                Assert.True(m.Elements.ContainsKey(element), $"{m.Name} ({m.Guid}) does not map {element}");
            Assert.Equal("Linux", m.Elements["platform"]);
            // Two elements on one input would make one press do two things.
            var inputs = m.Elements.Where(e => e.Key != "platform").Select(e => e.Value).ToList();
            // Inputs are compared as text, so "a1" and "a1~" count as different here.
            Assert.True(inputs.Count == inputs.Distinct().Count(), $"{m.Name} maps one input twice");
        }
        // The style comes from the mapping's name alone, so renaming pads in the mapping text can
        // fail these two checks.
        Assert.Contains(mappings, m => Game.PadGlyphs.StyleOf(m.Name) == Game.PadStyle.PlayStation);
        Assert.Contains(mappings, m => Game.PadGlyphs.StyleOf(m.Name) == Game.PadStyle.Nintendo);
    }

    /// <summary>
    /// Each row breaks one rule: the first GUID has 31 digits instead of 32, the second has capital
    /// hex digits, and h0.3 combines two hat directions (1 + 2).
    /// </summary>
    [Theory]
    [InlineData("030000005e0400008e0200001401000,Pad,a:b0,platform:Linux,", "GUID")]
    [InlineData("030000005E0400008E02000014010000,Pad,a:b0,platform:Linux,", "GUID")]
    [InlineData("030000005e0400008e02000014010000,,a:b0,platform:Linux,", "no name")]
    [InlineData("030000005e0400008e02000014010000,Pad,jump:b0,platform:Linux,", "unknown element 'jump'")]
    [InlineData("030000005e0400008e02000014010000,Pad,a:h0.3,platform:Linux,", "not a button, hat or axis")]
    [InlineData("030000005e0400008e02000014010000,Pad,a:b0,a:b1,platform:Linux,", "mapped twice")]
    [InlineData("030000005e0400008e02000014010000,Pad,a:b0,", "no platform")]
    [InlineData("030000005e0400008e02000014010000,Pad,a:b0,platform:Amiga,", "unknown platform")]
    public void A_faulty_line_is_named_with_its_number_and_its_fault(string line, string fault)
    {
        // The comment and the blank line put the faulty line third, so skipped lines must still be
        // counted.
        var e = Assert.Throws<FormatException>(() => GamepadMappings.Parse("# a comment\n\n" + line));
        Assert.Contains("line 3", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Axis_halves_inversions_and_digital_triggers_are_accepted()
    {
        // +leftx and -leftx are separate keys, so this pair is not a double mapping.
        var m = GamepadMappings.Parse("030000005e0400008e02000014010000,Pad,+leftx:+a0,-leftx:-a0,lefty:a1~,lefttrigger:b7,dpup:h0.1,platform:Linux,")[0];
        Assert.Equal("a1~", m.Elements["lefty"]);
        Assert.Equal("b7", m.Elements["lefttrigger"]);
    }
}
