namespace PlankRacers.Fuzz.Tests;

/// <summary>The short form of the fuzz run: every reader, its regression fixtures and a thousand
/// generated inputs (the full figures come from <c>dotnet run -c Release --project tools/Fuzz</c>).</summary>
public class ReaderFuzzTests
{
    public static TheoryData<string> Readers => new(Targets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Readers))]
    public void ReaderSurvivesAThousandDamagedInputs(string reader)
    {
        var report = Harness.Run(Targets.Named(reader), inputs: 1000);
        Assert.True(report.Failure == null, report.ToString());
        Assert.True(report.Accepted > 0 && report.Refused > 0, $"the inputs should reach both sides of the reader: {report}");
    }

    // The check itself: a refusal that is not one line of "file: field: problem" must not pass.
    [Theory]
    [InlineData(">>> ERROR : prefs.json: int.CoinAmount: \"5000\" is a string", null, null)]
    [InlineData(">>> ERROR : preferences file is unreadable", "does not start with 'prefs.json: '", null)]
    [InlineData(">>> ERROR : prefs.json: unreadable", "no 'field: problem' after the file name", null)]
    [InlineData(">>> ERROR : prefs.json: props[0].kind: \"a\nb\" is not a kind", null, "a control character or line break in the line")]
    public void RefusalLinesAreCheckedForShapeAndCleanText(string line, string? malformed, string? unclean)
    {
        Assert.Equal(malformed, Harness.Malformed(line, "prefs.json"));
        Assert.Equal(unclean, Harness.Unclean(line));
    }
}
