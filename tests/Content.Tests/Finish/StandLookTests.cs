/*
 * Checks the signs on the bonus stands, first in a running level and then as plain textures. The
 * level test shows the row, marks one stand as reached and follows its material from bright to
 * dimmed while its neighbours stay as they were. The texture test counts pixels of what BlockSigns
 * draws.
 */
using PlankRacers.Content.Art;
using PlankRacers.Content.Finish;
using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Tests.Finish;

[Collection("Game")]
public sealed class StandLookTests
{
    [Fact]
    public void EachStandShowsItsValueOnABrightSignThatFlashesWhenReachedAndThenStaysDim()
    {
        using var w = new BuildWorld().IntoLevel();
        var row = StandsManager.Instance!;
        row.ActivateStands();
        w.Host.StepSeconds(2f);
        var looks = row.Stands.Select(s => s.Owner.Get<StandLook>()!).ToArray();
        var bright = looks.Select(l => l.Face!.Material!).ToArray();
        // No two stands share a material, so dimming one cannot dim another.
        Assert.Equal(row.Stands.Length, bright.Distinct().Count());
        Assert.All(row.Stands.Zip(bright), p => Assert.Same(BlockSigns.For("X" + p.First.Multiplier, BlockSigns.ColourAt(Array.IndexOf(row.Stands, p.First), row.Stands.Length)), p.Second.MainTexture));

        row.Stands[1].HasBeenActivated = true;
        w.Host.Step();
        Assert.Same(bright[1], looks[1].Face!.Material); // the flash
        // One step after the stand is reached the face is still bright; the swap to Passed must
        // have happened 0.4 seconds later.
        w.Host.StepSeconds(0.4f);
        Assert.Same(looks[1].Passed, looks[1].Face!.Material);
        Assert.True(looks[1].Passed!.Color.R < 0.7f && looks[1].Passed!.Color.G < 0.7f, "the passed stand is not dimmed");
        Assert.All(new[] { 0, 2 }, i => Assert.Same(bright[i], looks[i].Face!.Material));
    }

    [Theory]
    [InlineData("X2")]
    [InlineData("X10")]
    public void ASignShowsItsValueTwiceInWhiteBlockLettersOnItsColour(string text)
    {
        var colour = BlockSigns.ColourAt(0, 5);
        var sign = BlockSigns.For(text, colour);
        int white = 0, whiteLeft = 0;
        for (int y = 0; y < sign.Height; y++)
            for (int x = 0; x < sign.Width; x++)
            {
                // Pixels lie row by row, four bytes each, with red, green and blue first.
                int i = (y * sign.Width + x) * 4;
                if (sign.Pixels[i] > 240 && sign.Pixels[i + 1] > 240 && sign.Pixels[i + 2] > 240)
                {
                    white++;
                    if (x < sign.Width / 2) whiteLeft++;
                }
            }
        Assert.True(white > 2000, $"{text}: only {white} white pixels of letters");
        // Two equal copies put about half of the white on each side; a single centred text would
        // pass this too, which is why the middle is checked next.
        Assert.InRange(whiteLeft / (double)white, 0.45, 0.55); // once on each half
        // The middle of the sign, between the two copies, is the sign's own colour.
        int mid = (sign.Height / 2 * sign.Width + sign.Width / 2) * 4;
        Assert.True(Math.Abs(sign.Pixels[mid + 2] / 255f - colour.B) < 0.2f, "the sign's middle is not its colour");
        Assert.NotSame(sign, BlockSigns.For(text == "X2" ? "X3" : "X8", colour));
    }
}
