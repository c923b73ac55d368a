/*
 * Pins the ending UIManager.GetPlacementSuffix gives a finishing place: 1, 2 and 3 get their own,
 * while 21 and 22, like 0 and -1, expect "th".
 */
namespace PlankRacers.Game.Tests;

public sealed class PlacementSuffixTests
{
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "th")]
    [InlineData(22, "th")]
    [InlineData(0, "th")]
    [InlineData(-1, "th")]
    public void Suffix(int placement, string suffix) => Assert.Equal(suffix, UIManager.GetPlacementSuffix(placement));
}
