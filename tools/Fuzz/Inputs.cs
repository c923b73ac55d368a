/*
 * Builds the generator of test inputs that the harness samples for a target. For mixes three
 * sources: ByteDamage cuts up a good file's bytes without regard to their meaning, ValueDamage
 * edits its JSON tree and writes it out again, and the rest is random bytes. Each damaged input
 * takes several edits in a row, each working on the result of the one before. Random choices are
 * drawn by the generators and passed as plain values to Apply and EditOne, which draw nothing
 * themselves; that is what lets a seed repeat a run.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace PlankRacers.Fuzz;

/// <summary>
/// Inputs for a reader, made from its good files: byte-level damage (flips, cuts, repeats, splices,
/// a torn write), structure-aware damage (a value replaced by one of the wrong type, an extreme number,
/// hostile text, a huge list), and plain random bytes. Everything is drawn from CsCheck generators, so a
/// failing input shrinks to a small one and a run repeats from its seed.
/// </summary>
public static class Inputs
{
    /// <summary>
    /// The weights add up to 10, so about half the inputs are edited JSON, four in ten are damaged
    /// bytes and one in ten is random.
    /// </summary>
    public static Gen<byte[]> For(FuzzTarget target) => Gen.Frequency(
        (4, ByteDamage(target.Seeds)),
        (5, ValueDamage(target.Seeds)),
        (1, Gen.Byte.Array[0, 300]));

    // ---- bytes -----------------------------------------------------------------------------------

    private enum Cut { Flip, Set, Delete, Repeat, Insert, Truncate, Splice }

    private static readonly byte[] Special = [0x00, 0x0A, 0x0D, 0x22, 0x5C, 0x7B, 0x7D, 0x5B, 0x5D, 0x2C, 0x3A, 0x2D, 0x30, 0x39, 0x65,
                                             0x7F, 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xED, 0xEF, 0xF0, 0xF4, 0xF8, 0xFF];

    private static Gen<byte[]> ByteDamage(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.Int[0, seeds.Count - 1],
                   Gen.Select(Gen.Enum<Cut>(), Gen.Double.Unit, Gen.Int[1, 64], Gen.OneOf(Gen.Byte, Gen.Int[0, Special.Length - 1].Select(i => Special[i]))).Array[1, 6],
                   (a, b, cuts) =>
                   {
                       // Works on a copy, since the seed arrays are shared by all samples, which
                       // may run on several threads.
                       var bytes = new List<byte>(seeds[a]);
                       foreach (var (cut, where, length, value) in cuts) Apply(bytes, seeds[b], cut, where, length, value);
                       return bytes.ToArray();
                   });

    private static void Apply(List<byte> bytes, byte[] other, Cut cut, double where, int length, byte value)
    {
        // A fraction rather than an index is drawn because earlier cuts change the length. With 10
        // bytes left, 0.85 gives index 8, and a length of 5 is then clamped to n = 2. On an empty
        // list both are 0, which the guards below allow for.
        int at = (int)(where * bytes.Count);
        int n = Math.Min(length, bytes.Count - at);
        switch (cut)
        {
            // Flips one bit, chosen by the length: 10 % 8 = 2 gives the mask 4.
            case Cut.Flip: if (at < bytes.Count) bytes[at] ^= (byte)(1 << (length % 8)); break;
            case Cut.Set: if (at < bytes.Count) bytes[at] = value; break;
            case Cut.Delete: if (n > 0) bytes.RemoveRange(at, n); break;
            case Cut.Repeat: if (n > 0) bytes.InsertRange(at, bytes.GetRange(at, n)); break;
            // Uses the full length, not n, because an insertion may run past the old end.
            case Cut.Insert: bytes.InsertRange(at, Enumerable.Repeat(value, length)); break;
            case Cut.Truncate: bytes.RemoveRange(at, bytes.Count - at); break; // a torn write
            case Cut.Splice:
                // The same fraction picks the place in the other file, so a splice at the middle
                // takes bytes from that file's middle, up to 256 of them or as many as remain.
                int from = (int)(where * other.Length);
                bytes.InsertRange(at, other.Skip(from).Take(length * 4));
                break;
        }
    }

    // ---- values ----------------------------------------------------------------------------------

    private enum Edit { Replace, Remove, Duplicate, Rename }

    /// <summary>Numbers and text that readers get wrong: range edges, overflow, precision, escapes.</summary>
    private static readonly string[] Nasty =
    [
        "0", "-0", "-1", "1e39", "-1e39", "3.4028236e38", "1e-46", "1e308", "1e309", "2147483647", "2147483648", "-2147483649",
        "9223372036854775808", "0.1", "1.0", "1e30", "-1e30", "123456789012345678901234567890", "null", "true", "false",
        "\"\"", "\"5000\"", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"a\\nb\"", "\"\\r\\n>>> ERROR : forged\"", "\"\\u0000\"",
        "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"tree\\u2028x\"", "[]", "{}", "[[]]", "{\"\":{}}", "[1,2,3]", "{\"x\":1}",
    ];

    private static Gen<byte[]> ValueDamage(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1],
                   Gen.Select(Gen.Enum<Edit>(), Gen.Int.Positive, NastyValue, Gen.Int[1, 64]).Array[1, 4],
                   (s, edits) =>
                   {
                       try
                       {
                           var root = JsonNode.Parse(StripBom(seeds[s]), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                           // The root is reassigned because an edit may replace the whole
                           // document, even by JSON null, which the next line writes as "null".
                           foreach (var (edit, pick, value, times) in edits) root = EditOne(root, edit, pick, value, times);
                           return Encoding.UTF8.GetBytes(root?.ToJsonString() ?? "null");
                       }
                       // A value the node model itself refuses (a lone surrogate): the text goes in raw instead.
                       catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
                       {
                           // At least one edit is drawn, so edits[0] exists; its text follows the
                           // first half of the seed, whichever edit failed.
                           return [.. seeds[s][..(seeds[s].Length / 2)], .. Encoding.UTF8.GetBytes(edits[0].Item3)];
                       }
                   });

    /// <summary>
    /// Each result is JSON source text, because EditOne parses it: strings are serialized with
    /// their quotes, and a NaN or infinite double, which JSON cannot write as a number, becomes
    /// "1".
    /// </summary>
    private static Gen<string> NastyValue => Gen.Frequency(
        (6, Gen.Int[0, Nasty.Length - 1].Select(i => Nasty[i])),
        (2, Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1")),
        (1, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.String.Select(t => JsonSerializer.Serialize(t))),
        (1, Gen.Int[1, 3000].Select(n => JsonSerializer.Serialize(new string('x', n)))));

    private static JsonNode? EditOne(JsonNode? root, Edit edit, int pick, string value, int times)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        if (all.Count == 0) return root;
        // Pick is positive, so the remainder is a valid index: 7 among 5 nodes selects index 2.
        var node = all[pick % all.Count];
        var parent = node.Parent;
        // Parsed anew for each edit, as a node can have only one parent. This comes before the
        // switch, so a text that fails to parse ends even a removal in ValueDamage's catch.
        var replacement = JsonNode.Parse(value);
        // The root has no parent to be removed from or renamed in, so only Replace affects it.
        if (parent == null) return edit == Edit.Replace ? replacement : root;
        switch (edit)
        {
            case Edit.Replace: Put(parent, node, replacement); break;
            case Edit.Remove:
                if (parent is JsonObject o) o.Remove(node.GetPropertyName());
                else ((JsonArray)parent).Remove(node);
                break;
            // Does nothing when the parent is an object. Each copy is a clone because a node
            // cannot be added to a second place.
            case Edit.Duplicate:
                // A list grown a few times over: counts and sizes the reader must bound.
                if (parent is JsonArray list)
                    for (int i = 0; i < times; i++) list.Add(node.DeepClone());
                break;
            case Edit.Rename:
                if (parent is JsonObject obj)
                {
                    // The name must be read before the removal, which detaches the node from its
                    // parent and so frees it to be added again.
                    string name = node.GetPropertyName();
                    obj.Remove(name);
                    // Times picks the variant: 3 appends a line break, 4 appends X, and 5 keeps
                    // the name but swaps in the replacement. The property moves to the end of the
                    // object, and an existing one of the new name is overwritten.
                    obj[name + (times % 3 == 0 ? "\n" : times % 3 == 1 ? "X" : "")] = times % 3 == 2 ? replacement : node;
                }
                break;
        }
        return root;
    }

    /// <summary>
    /// The node must still be attached to the parent, since its name or index is looked up there. A
    /// null replacement is stored as JSON null.
    /// </summary>
    private static void Put(JsonNode parent, JsonNode node, JsonNode? replacement)
    {
        if (parent is JsonObject o) o[node.GetPropertyName()] = replacement;
        else { var a = (JsonArray)parent; a[a.IndexOf(node)] = replacement; }
    }

    /// <summary>
    /// Lists a node before its children, so the root comes first: {"a":[1,2]} gives the object, the
    /// array, 1 and 2. JSON null is a C# null here and is skipped, so no edit can pick it.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var kv in o) Collect(kv.Value, into);
        else if (node is JsonArray a) foreach (var e in a) Collect(e, into);
    }

    /// <summary>
    /// The JSON parser rejects a leading byte order mark, which would send every edit of such a
    /// seed to the fallback.
    /// </summary>
    private static byte[] StripBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;
}
