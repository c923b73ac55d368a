/*
 * Pins how CommandLine.Parse turns an argument array into a pair of options and error, where a
 * null error means the line was accepted. Tests that take a single string split it at spaces, so a
 * value with a space inside can only be tried where the array is written out. Refusals are checked
 * by a fragment of the message, or just by the message not being blank, which leaves the rest of
 * the wording free to change.
 */
namespace PlankRacers.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsReadWithItsValue()
    {
        // Both spellings are mixed here, "--frames=120" and "--seed -7". The -7 has to be taken as
        // a value although it starts with a dash, while "--frames --headless" is refused below
        // because a known option follows.
        var (o, error) = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--seed", "-7", "--level", "4", "--frames=120", "--screenshot", "a b.png",
            "--fps", "90", "--view", "cubes", "--courses", "my courses", "--courses-only", "--render-scale", "0.5",
        });
        Assert.Null(error);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(4, o.Level);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a b.png", o.Screenshot);
        Assert.Equal(90, o.Fps);
        Assert.Equal("cubes", o.View);
        Assert.Equal(("my courses", true), (o.Courses, o.CoursesOnly));
        Assert.False(o.Bench);
        Assert.Equal(0.5f, o.RenderScale);
        Assert.False(o.Headless);
        // Null rather than 0 lets a caller tell a count that was not given from a number.
        Assert.Null(o.Levels);
        // A bench measures frames, so it takes no screenshot: asked for alone.
        Assert.True(CommandLine.Parse(new[] { "--bench", "--view", "cubes", "--frames", "120" }).Options.Bench);
    }

    /// <summary>
    /// Each row becomes the whole argument array through params. The number rows mark the limits: 0
    /// is refused for frames and levels, and 0.2 and 1.5 for the render scale. NaN needs its own
    /// row because it compares false with any bound, so a test for "too small or too large" alone
    /// would let it pass.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("level")]
    [InlineData("--frames")]                 // value missing at the end
    [InlineData("--frames", "--headless")]   // value missing before the next option
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "99999999999")]  // past 32 bits
    [InlineData("--level", "0")]
    [InlineData("--fps", "-5")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir", " ")]
    [InlineData("--view", "moon")]
    [InlineData("--courses")]
    [InlineData("--courses", " ")]
    [InlineData("--courses-only=yes")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--bench")]
    [InlineData("--bench", "--screenshot", "x.png")]
    [InlineData("--headless", "--bench=start")]
    [InlineData("--bench=soon")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--render-scale", "half")]
    [InlineData("--render-scale", "NaN")]
    public void BadInputIsAnErrorWithAMessage(params string[] args)
    {
        var (_, error) = CommandLine.Parse(args);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The two bench spellings are separate modes: "--bench=start" sets BenchStart and leaves Bench
    /// false, the bare "--bench" does the reverse. A render scale of 0.25 is accepted while 0.2 is
    /// refused above, so the lower limit lies between them.
    /// </summary>
    [Theory]
    [InlineData("--bench=start", true, false, null)]
    [InlineData("--bench=start --view clear", true, false, "clear")]
    [InlineData("--bench --view clear --frames 600", false, true, "clear")]
    [InlineData("--render-scale 0.25", false, false, null)]
    public void MeasuringRunsReadTheirOptions(string line, bool start, bool bench, string? view)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(error);
        Assert.Equal(start, o.BenchStart);
        Assert.Equal(bench, o.Bench);
        Assert.Equal(view, o.View);
        // 0.25 is exact in binary, so plain equality works. For the other rows null shows that the
        // scale was not given.
        if (line.StartsWith("--render-scale")) Assert.Equal(0.25f, o.RenderScale);
        else Assert.Null(o.RenderScale);
    }

    /// <summary>
    /// A null fragment marks the row that must be accepted. There is one such row, which is why its
    /// values, 3 and out.json, stand fixed in the body. --levels and --report each need both
    /// --headless and --autoplay, and the message names the pair.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --levels 3 --report out.json", null)]
    [InlineData("--autoplay --levels 3", "--headless --autoplay")]
    [InlineData("--headless --report out.json", "--headless --autoplay")]
    [InlineData("--headless --autoplay --levels 0", "--levels")]
    public void UnattendedRunsNeedTheHeadlessHostAndTheAutopilot(string line, string? errorFragment)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        if (errorFragment == null)
        {
            Assert.Null(error);
            Assert.Equal(3, o.Levels);
            Assert.Equal("out.json", o.Report);
        }
        else Assert.Contains(errorFragment, error);
    }

    /// <summary>
    /// "=revive" turns on the video flag as well, "=plain" equals the bare option, and an empty
    /// value after the equals sign is refused instead of being read as the bare option. In rows
    /// with a fragment the three flags are placeholders, since the test returns before comparing
    /// them.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", true, false, false, null)]
    [InlineData("--autoplay=video", true, true, false, null)]
    [InlineData("--autoplay=revive", true, true, true, null)]
    [InlineData("--autoplay=plain", true, false, false, null)]
    [InlineData("--headless --autoplay=video --levels 2", true, true, false, null)]
    [InlineData("--autoplay=movie", false, false, false, "--autoplay")]
    [InlineData("--autoplay=", false, false, false, "--autoplay")]
    [InlineData("--headless --levels 2", false, false, false, "--headless --autoplay")]
    public void TheAutopilotWatchesTheVideosOnlyWhenAsked(string line, bool autoplay, bool video, bool revive, string? errorFragment)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        if (errorFragment != null)
        {
            Assert.Contains(errorFragment, error);
            return;
        }
        Assert.Null(error);
        Assert.Equal((autoplay, video, revive), (o.Autoplay, o.AutoplayVideo, o.AutoplayRevive));
    }

    /// <summary>
    /// A width of 0 marks a row that must be refused. The separator may be x or X, and exactly two
    /// positive sides are required.
    /// </summary>
    [Theory]
    [InlineData("--window 720x1280", 720, 1280)]
    [InlineData("--window=1920X1080", 1920, 1080)]
    [InlineData("--window 720", 0, 0)]
    [InlineData("--window 0x720", 0, 0)]
    [InlineData("--window -720x1280", 0, 0)]
    [InlineData("--window 720x1280x3", 0, 0)]
    [InlineData("--window 99999x720", 0, 0)]
    public void TheWindowSizeIsTwoSidesInPixels(string line, int width, int height)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        if (width == 0)
        {
            Assert.Contains("--window", error);
            return;
        }
        Assert.Null(error);
        Assert.Equal((width, height), o.Window);
    }

    [Fact]
    public void HelpWinsOverConflictingOptionsAndTheUsageNamesEveryOption()
    {
        // The same two options without --help are refused in the bad input rows, so a null error
        // here shows that asking for help sets the conflict aside.
        var (o, error) = CommandLine.Parse(new[] { "--headless", "--screenshot", "x.png", "--help" });
        Assert.Null(error);
        Assert.True(o.Help);
        foreach (var name in new[] { "--data-dir", "--seed", "--level", "--headless", "--autoplay", "--levels", "--report",
                     "--screenshot", "--frames", "--fps", "--help", "--view", "--bench", "--autoplay=video", "--autoplay=revive", "--promo-url", "--window", "--courses", "--courses-only" })
            Assert.Contains(name, CommandLine.Usage);
    }

    [Theory]
    [InlineData("--promo-url http://127.0.0.1:8765/catalogue.json", "http://127.0.0.1:8765/catalogue.json", null)]
    [InlineData("--promo-url=https://promo.example/c.json", "https://promo.example/c.json", null)]
    [InlineData("--promo-url file:///etc/passwd", null, "not an http or https address")]
    [InlineData("--promo-url javascript:alert(1)", null, "not an http or https address")]
    [InlineData("--promo-url catalogue.json", null, "not an http or https address")]
    [InlineData("--promo-url", null, "needs a value")]
    public void ThePromoCatalogueAddressIsTakenOnlyAsAWebAddress(string line, string? url, string? errorFragment)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        if (errorFragment != null) Assert.Contains(errorFragment, error);
        else
        {
            Assert.Null(error);
            Assert.Equal(url, o.PromoUrl);
        }
    }
}
