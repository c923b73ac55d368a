using PlankRacers.Engine;
using PlankRacers.Game;

namespace PlankRacers.Content.Art;

/// <summary>
/// The colour-blind-safe colours of the effects and placements, beside the standard ones that their
/// builders give. They come from a palette made to be told apart with red-green and blue-yellow colour
/// blindness (orange, sky blue, yellow, reddish purple, bluish green) and differ in lightness too; the
/// boost trail turns from cyan, which is lost on the blue water, to a yellow-orange glow.
/// </summary>
public static class Palettes
{
    /// <summary>First, second, third and every lower place: orange, sky blue, reddish purple, slate.</summary>
    public static readonly Color[] SafePlaceColors =
        { Color.FromHex("#E69F00"), Color.FromHex("#3E9BD6"), Color.FromHex("#CC79A7"), Color.FromHex("#5D6B8F") };

    /// <summary>Gives the boost trail both palettes.</summary>
    public static void DashTrail(ParticleEffect trail) => trail.Owner.Add<PaletteColours>(p =>
    {
        p.Effect = trail;
        p.Standard = trail.StartColor;
        p.StandardOverLife = trail.ColorOverLife;
        p.Safe = new ColorRange(Color.FromHex("#FFF7C2"), Color.FromHex("#F0E442"));
        p.SafeOverLife = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.35f, Color.FromHex("#F0E442")),
            new GradientKey(1f, Color.FromHex("#E69F00").WithAlpha(0f)));
    });

    private static readonly (string A, string B)[] SafeConfetti =
        { ("#F0E442", "#E6D200"), ("#E69F00", "#F5B94A"), ("#56B4E9", "#0072B2"), ("#CC79A7", "#B0508A") };

    /// <summary>Gives the <paramref name="index"/>-th colour of a stand's confetti both palettes.</summary>
    public static void Confetti(ParticleEffect piece, int index) => piece.Owner.Add<PaletteColours>(p =>
    {
        p.Effect = piece;
        p.Standard = piece.StartColor;
        var (a, b) = SafeConfetti[index % SafeConfetti.Length];
        p.Safe = new ColorRange(Color.FromHex(a), Color.FromHex(b));
    });
}
