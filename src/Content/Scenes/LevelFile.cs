using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using PlankRacers.Engine;

namespace PlankRacers.Content.Scenes;

/// <summary>
/// Reads one level file (the format is described in levels/README.md) into a <see cref="Course"/>.
/// A file is read in two passes, and any problem refuses it whole, each reported as
/// "file: field: problem": first its shape (valid JSON, known field names, the right types, every
/// required field; the first fault ends the reading), then its meaning (<see cref="CourseChecks"/>,
/// every problem listed). So the build never meets a course it cannot make or race.
/// </summary>
internal static partial class LevelFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new FiniteNumber(), new Point() },
        // Worked-out members (an island's Width) are not fields: a file that sets one is refused.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OnlySettable } },
    };

    /// <summary>The course in <paramref name="text"/>, the contents of the level file named
    /// <paramref name="file"/>, or null with the reasons in <paramref name="problems"/>.</summary>
    public static Course? Parse(string file, string text, out List<string> problems)
    {
        file = LogText.Clean(file);
        List<string> faults;
        Course? course = null;
        if (text.Length > CourseLimits.MaxFileBytes)
            faults = [string.Create(CultureInfo.InvariantCulture, $"(file): {text.Length:N0} characters: a course file holds at most {CourseLimits.MaxFileBytes:N0} bytes")];
        else
        {
            (course, faults) = Read(text);
            if (course != null)
            {
                var meaning = new ProblemList();
                CourseChecks.Check(course, meaning);
                faults.AddRange(meaning.Lines());
            }
        }
        problems = faults.ConvertAll(f => LogText.Clean($"{file}: {f}", MaxLine));
        return problems.Count > 0 ? null : course! with { File = file };
    }

    /// <summary>Longest problem line, characters.</summary>
    private const int MaxLine = ProblemList.MaxLine + 100;

    // The course, or null with the first fault of its shape as "field: problem" lines.
    private static (Course? Course, List<string> Faults) Read(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            return (null, [$"(file): not valid JSON at line {(e.LineNumber ?? 0) + 1}: {FirstLine(e.Message)}"]);
        }
        using (doc)
        {
            var root = doc.RootElement;
            // No field of a course may be null; the serializer would let a null list item through.
            if (FirstNull(root, []) is { } at) return (null, Explain(root, at, ""));
            try
            {
                return (root.Deserialize<Course>(Options)!, []);
            }
            catch (JsonException e)
            {
                return (null, Explain(root, Segments(e.Path), e.Message));
            }
        }
    }

    // Why the value at `path` (names and indexes from the root) does not fit the records, as
    // "field: problem" lines: the first step along the path that is not a known field or does not
    // hold what the record expects, else the path's own fault. `message` is the serializer's, for a
    // fault none of these explain.
    private static List<string> Explain(JsonElement root, List<object> path, string message)
    {
        JsonElement value = root;
        JsonTypeInfo type = Options.GetTypeInfo(typeof(Course));
        for (int depth = 0; ; depth++)
        {
            string field = Field(path[..depth]);
            if (!Fits(type, value)) return [$"{field}: expected {Describe(type)}, found {Kind(value)}"];
            if (depth == path.Count) break;
            if (path[depth] is int i)
            {
                if (type.ElementType == null || i >= value.GetArrayLength()) break;
                value = value[i];
                type = Options.GetTypeInfo(type.ElementType!);
                continue;
            }
            var name = (string)path[depth];
            if (type.Properties.FirstOrDefault(p => p.Name == name) is not { } member)
                return [$"{Field(path[..(depth + 1)])}: unknown field; the known ones here are {string.Join(", ", type.Properties.Select(p => p.Name))}"];
            if (depth == path.Count - 1 && value.EnumerateObject().Count(p => p.Name == name) > 1)
                return [$"{Field(path)}: given more than once"];
            value = value.GetProperty(name);
            type = Options.GetTypeInfo(member.PropertyType);
        }
        if (type.Kind == JsonTypeInfoKind.Object)
        {
            var missing = type.Properties.Where(p => p.IsRequired && !value.TryGetProperty(p.Name, out _)).Select(p => $"{Field([.. path, p.Name])}: missing").ToList();
            if (missing.Count > 0) return missing;
        }
        return [$"{Field(path)}: {FirstLine(message)}"];
    }

    private static bool Fits(JsonTypeInfo type, JsonElement v) => type.Type switch
    {
        var t when t == typeof(float) => Finite(v),
        var t when t == typeof(int) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
        var t when t == typeof(string) => v.ValueKind == JsonValueKind.String,
        var t when t == typeof(bool) => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
        var t when t == typeof(Vector3) => v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && v.EnumerateArray().All(Finite),
        _ => v.ValueKind == (type.Kind == JsonTypeInfoKind.Enumerable ? JsonValueKind.Array : JsonValueKind.Object),
    };

    private static bool Finite(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f);

    private static string Describe(JsonTypeInfo type) => type.Type switch
    {
        var t when t == typeof(float) => "a number",
        var t when t == typeof(int) => "a whole number",
        var t when t == typeof(string) => "a text",
        var t when t == typeof(bool) => "true or false",
        var t when t == typeof(Vector3) => "a point [x, y, z]",
        _ => type.Kind == JsonTypeInfoKind.Enumerable ? "a list" : "an object",
    };

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{LogText.Clean(e.GetString())}\"",
        JsonValueKind.Number => $"the number {LogText.Clean(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // The path to the first null in the file, or null when there is none.
    private static List<object>? FirstNull(JsonElement e, List<object> path)
    {
        if (e.ValueKind == JsonValueKind.Null) return path;
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
                if (FirstNull(p.Value, [.. path, p.Name]) is { } found) return found;
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
                if (FirstNull(item, [.. path, i++]) is { } found) return found;
        }
        return null;
    }

    // The serializer's path ($.islands[1].tilesX, $['odd name']) as names and indexes.
    private static List<object> Segments(string? path)
    {
        var steps = new List<object>();
        foreach (Match m in PathStep().Matches(path ?? ""))
            steps.Add(m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        return steps;
    }

    [GeneratedRegex(@"\.([^.\[]+)|\['((?:[^']|\\')*)'\]|\[(\d+)\]")]
    private static partial Regex PathStep();

    // A field as the problem lines name it: islands[1].tilesX, or (file) for the whole file. A name
    // from the file (an unknown field) is cleaned: it could hold a line break.
    private static string Field(List<object> path) =>
        path.Count == 0 ? "(file)" : string.Concat(path.Select((step, k) => step is int i ? $"[{i}]" : k == 0 ? LogText.Clean($"{step}") : "." + LogText.Clean($"{step}")));

    // The serializer's own message, which may quote the file: its first line, cleaned.
    private static string FirstLine(string s)
    {
        int cut = s.IndexOfAny(['\r', '\n']);
        return LogText.Clean(cut < 0 ? s : s[..cut], MaxLine);
    }

    private static void OnlySettable(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        for (int i = type.Properties.Count - 1; i >= 0; i--)
            if (type.Properties[i].Set == null) type.Properties.RemoveAt(i);
    }

    // Infinity and NaN are no place on a course (1e39 reads as infinity).
    private sealed class FiniteNumber : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) =>
            r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw new JsonException();

        public override void Write(Utf8JsonWriter w, float value, JsonSerializerOptions o) => w.WriteNumberValue(value);
    }

    // A point written [x, y, z].
    private sealed class Point : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw new JsonException();
            var xyz = new float[3];
            int n = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                if (n == 3 || r.TokenType != JsonTokenType.Number || !r.TryGetSingle(out float f) || !float.IsFinite(f)) throw new JsonException();
                xyz[n++] = f;
            }
            return n == 3 ? new Vector3(xyz[0], xyz[1], xyz[2]) : throw new JsonException();
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) => JsonSerializer.Serialize(w, new[] { v.X, v.Y, v.Z }, o);
    }
}
