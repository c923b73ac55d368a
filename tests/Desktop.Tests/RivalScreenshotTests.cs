using System.Text.Json;

namespace PlankRacers.Desktop.Tests;

/// <summary>
/// Moments of a race with rivals, each taken by the game when the moment comes (--screenshot-when) and
/// checked where the sidecar file says the racers, tags and crown are on the picture.
/// </summary>
[Collection(WindowTests.Name)]
public class RivalScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);
    private readonly XDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("pr-rivals-");

    public RivalScreenshotTests(XDisplay display) { this.display = display; }

    public void Dispose() => dir.Delete(true);

    private (Picture Pic, JsonElement[] Racers) Shoot(string moment, int level, int frames)
    {
        var name = moment + ".png";
        var pic = display.Shoot(dir, Timeout, name, frames, "--level", level.ToString(), "--autoplay", "--seed", "3", "--screenshot-when", moment);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "shots", name + ".json")));
        return (pic, doc.RootElement.GetProperty("racers").EnumerateArray().Select(r => r.Clone()).ToArray());
    }

    private static (int X, int Y) At(JsonElement racer, string point) =>
        (racer.GetProperty(point).GetProperty("x").GetInt32(), racer.GetProperty(point).GetProperty("y").GetInt32());

    // The crown's lit or shaded gold.
    private static bool Gold(byte r, byte g, byte b) => r > 170 && g > 120 && b < 110 && r - b > 100;

    // Tag text is near white; its pill a dark blue-grey, tinted by what shows through it (water or grass).
    private static bool TextWhite(byte r, byte g, byte b) => r > 210 && g > 210 && b > 210;
    private static bool PillDark(byte r, byte g, byte b) => r < 90 && g < 110 && b < 130;

    [SkippableFact]
    public void RivalsRunWithNameTagsFacingTheCameraAndTheLeaderWearsTheCrown()
    {
        // Level 3 with this seed: the crowned leader runs among rivals in view, their tags clear of each other.
        var (pic, racers) = Shoot("rivals", 3, 3000);

        var rivals = racers.Where(r => !r.GetProperty("player").GetBoolean() && !r.GetProperty("out").GetBoolean()).ToArray();
        Assert.True(rivals.Length >= 2, $"only {rivals.Length} rivals in the race");
        var tags = new List<Box>();
        foreach (var rival in rivals)
        {
            var tag = rival.GetProperty("tag");
            Assert.True(tag.GetProperty("facing").GetSingle() > 0.98f, $"{rival.GetProperty("name")}'s tag does not face the camera: {tag}");
            if (!tag.TryGetProperty("rect", out var rectJson) || tag.GetProperty("alpha").GetSingle() < 0.6f) continue;
            var rect = Box.Of(rectJson);
            if (rect.X < 0 || rect.Right > pic.Width || rect.Y < 0 || rect.Bottom > pic.Height) continue;
            // White letters on the dark pill, where the sidecar says the tag is drawn.
            int white = pic.Count(rect, TextWhite);
            int dark = pic.Count(rect, PillDark);
            if (white > 25 && dark > rect.W * rect.H / 4) tags.Add(rect);
        }
        Assert.True(tags.Count >= 2, $"fewer than two rivals show a readable name tag ({tags.Count})");
        for (int i = 0; i < tags.Count; i++)
            for (int j = i + 1; j < tags.Count; j++)
                Assert.False(tags[i].Overlaps(tags[j]), $"the tags {tags[i]} and {tags[j]} overlap");

        // The crown hangs over the racer nearest the finish, and shows where the sidecar says it is seen.
        var leader = racers.Where(r => !r.GetProperty("out").GetBoolean()).MinBy(r => r.GetProperty("toFinish").GetSingle());
        var crowned = racers.Single(r => r.GetProperty("crown").GetBoolean());
        Assert.True(crowned.GetProperty("toFinish").GetSingle() <= leader.GetProperty("toFinish").GetSingle() + 0.5f,
            $"the crown is on {crowned.GetProperty("name")}, the leader is {leader.GetProperty("name")}");
        var (cx, cy) = At(crowned, "crownAt");
        int gold = pic.Count(cx - 30, cx + 30, cy - 35, cy + 15, Gold);
        Assert.True(gold > 20, $"no crown at ({cx}, {cy}): {gold} gold pixels");
        // No readable tag covers it.
        Assert.All(tags, t => Assert.False(t.Overlaps(new Box(cx - 10, cy - 10, 20, 20)), $"the tag {t} covers the crown at ({cx}, {cy})"));
    }

    [SkippableFact]
    public void FinishersStandOnThePodiumInTheirPosesTheWinnerInFront()
    {
        // Level 7 with this seed: the rivals finish ahead of the player, who runs up to the podium.
        var (pic, racers) = Shoot("podium", 7, 3600);

        var posing = racers.Where(r => r.GetProperty("placement").GetInt32() > 0 && r.GetProperty("state").GetString() is "Win" or "Lose").ToArray();
        Assert.True(posing.Length >= 2, $"only {posing.Length} finishers pose");
        foreach (var r in posing)
        {
            // The winner strikes the win pose, everyone after the lose pose.
            string want = r.GetProperty("placement").GetInt32() == 1 ? "Win" : "Lose";
            Assert.Equal(want, r.GetProperty("state").GetString());
            // Each stands drawn on its spot: the picture between its feet and head is the racer, not
            // the water or the ground behind it.
            var (fx, fy) = At(r, "feet");
            var (hx, hy) = At(r, "head");
            int body = pic.Count(Math.Min(fx, hx) - 8, Math.Max(fx, hx) + 8, hy + 4, fy - 2, (cr, cg, cb) => !Water(cr, cg, cb) && !Grass(cr, cg, cb));
            Assert.True(body > 60, $"{r.GetProperty("name")} is not drawn on its spot at ({fx}, {fy}): {body} pixels of racer");
        }
        // The spots stand apart: no two finishers share one.
        var feet = posing.Select(r => At(r, "feet")).ToArray();
        for (int i = 0; i < feet.Length; i++)
            for (int j = i + 1; j < feet.Length; j++)
                Assert.True(Math.Abs(feet[i].X - feet[j].X) + Math.Abs(feet[i].Y - feet[j].Y) > 20, "two finishers stand on one spot");
        // The winner stands on the gold step: gold just under its feet.
        var winner = posing.FirstOrDefault(r => r.GetProperty("placement").GetInt32() == 1);
        if (winner.ValueKind != JsonValueKind.Undefined)
        {
            var (wx, wy) = At(winner, "feet");
            Assert.True(pic.Count(wx - 20, wx + 20, wy, wy + 16, Gold) > 30, $"no gold step under the winner at ({wx}, {wy})");
        }
        // And the results card is not up over them.
        Assert.Null(pic.Shot.Find("FinishPanel/Fit/Card/Face"));
    }

    [SkippableFact]
    public void RacersClimbTheWallPastTheFirstShore()
    {
        // Level 2 starts at a wall standing in the water past a short gap: everyone runs at it
        // empty-handed, jumps at the edge, grabs the top and climbs.
        var (pic, racers) = Shoot("climb", 2, 1500);

        var climbers = racers.Where(r => r.GetProperty("climbing").GetBoolean()).ToArray();
        Assert.NotEmpty(climbers);
        Assert.Contains(climbers, r => r.GetProperty("state").GetString() == "Climb");
        foreach (var r in climbers)
        {
            // A climber hangs on the wall's face: the wall's sandstone shows all round it.
            var (fx, fy) = At(r, "feet");
            var (_, hy) = At(r, "head");
            int wall = pic.Count(fx - 60, fx + 60, hy - 10, fy + 40, Sandstone);
            Assert.True(wall > 400, $"{r.GetProperty("name")} climbs at ({fx}, {fy}) with no wall round it: {wall} wall pixels");
        }
    }

    // The climbing wall's lit or shaded sandstone.
    private static bool Sandstone(byte r, byte g, byte b) => r > 150 && r - b > 25 && r - b < 90 && g > b && r >= g;

    // The pale turquoise water and the green ground tiles around the podium.
    private static bool Water(byte r, byte g, byte b) => b > 150 && g > 150 && r < g - 20;
    private static bool Grass(byte r, byte g, byte b) => g > 150 && r < g - 40 && b < g - 60;
}
