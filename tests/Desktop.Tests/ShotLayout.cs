using System.Text.Json;

namespace PlankRacers.Desktop.Tests;

/// <summary>A rectangle on a picture, in pixels from its top left.</summary>
public readonly record struct Box(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public (int X, int Y) Centre => (X + W / 2, Y + H / 2);

    /// <summary>The box grown (or, for a negative <paramref name="by"/>, shrunk) on every side.</summary>
    public Box Inset(int by) => new(X + by, Y + by, W - 2 * by, H - 2 * by);

    public bool Overlaps(Box o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public bool Contains(Box o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

    internal static Box Of(JsonElement e) =>
        new(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32());
}

/// <summary>One screen widget drawn on a picture, as the sidecar file lists it.</summary>
public sealed record ShotWidget(string Path, string? Text, float Alpha, Box Box);

/// <summary>
/// What the game wrote beside a screenshot (FILE.json): the window size, every racer with its points on
/// the picture and its name tag's rectangle, and every screen widget drawn, by its path of object names.
/// Checks of where things are read it instead of guessing pixel boxes.
/// </summary>
public sealed class ShotLayout
{
    private ShotLayout(int width, int height, JsonElement[] racers, ShotWidget[] widgets)
    {
        Width = width; Height = height; Racers = racers; Widgets = widgets;
    }

    public int Width { get; }
    public int Height { get; }
    public JsonElement[] Racers { get; }
    public ShotWidget[] Widgets { get; }

    public static ShotLayout Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var racers = root.GetProperty("racers").EnumerateArray().Select(r => r.Clone()).ToArray();
        var widgets = root.TryGetProperty("widgets", out var list)
            ? list.EnumerateArray().Select(w => new ShotWidget(
                w.GetProperty("path").GetString()!,
                w.TryGetProperty("text", out var t) ? t.GetString() : null,
                w.GetProperty("alpha").GetSingle(),
                Box.Of(w))).ToArray()
            : Array.Empty<ShotWidget>();
        return new ShotLayout(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), racers, widgets);
    }

    /// <summary>The widget whose path ends with <paramref name="pathEnd"/> ("Triple/Face"); fails the test when none is drawn.</summary>
    public Box Widget(string pathEnd)
    {
        var w = Find(pathEnd);
        Assert.True(w != null, $"no widget {pathEnd} on the picture; drawn: {string.Join(", ", Widgets.Select(x => x.Path).Take(40))}");
        return w!.Box;
    }

    /// <summary>The widget whose path ends with <paramref name="pathEnd"/>, or null when it is not drawn.</summary>
    public ShotWidget? Find(string pathEnd) =>
        Widgets.FirstOrDefault(w => w.Path.EndsWith(pathEnd, StringComparison.Ordinal) && w.Alpha > 0.05f);

    /// <summary>The racer named <paramref name="name"/>.</summary>
    public JsonElement Racer(string name) => Racers.Single(r => r.GetProperty("name").GetString() == name);
}
