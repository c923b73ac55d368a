using System.Buffers.Binary;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The value format of the list-valued preference keys (owned characters, owned and video-locked plank
/// skins): a text holding the standard Base64 (padded, no line breaks) of one type byte, 1 for 32-bit
/// integers, followed by each element as four bytes, least significant first. A list of n elements is
/// 4n + 1 bytes. Writing replaces the whole value.
/// </summary>
public static class StoredIntList
{
    /// <summary>The type byte of a list of 32-bit integers.</summary>
    public const byte Int32Tag = 1;

    /// <summary>The stored text of <paramref name="values"/>.</summary>
    public static string Encode(IReadOnlyList<int> values)
    {
        var bytes = new byte[1 + 4 * values.Count];
        bytes[0] = Int32Tag;
        for (int i = 0; i < values.Count; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Stores <paramref name="values"/> under <paramref name="key"/>, replacing what was there.</summary>
    public static void Write(Prefs prefs, string key, IReadOnlyList<int> values) => prefs.SetString(key, Encode(values));

    /// <summary>
    /// The list stored under <paramref name="key"/>. Absent, it is <paramref name="size"/> elements all equal to
    /// <paramref name="value"/>. A stored text that is no Base64, or whose byte count minus one is not a
    /// multiple of four, logs "Corrupt preference file for " and the key; one whose type byte is not 1 logs the
    /// key, " is not a Int32 array". Both read as an empty list.
    /// </summary>
    public static List<int> Read(Prefs prefs, Log log, string key, int value = 0, int size = 0)
    {
        if (!prefs.Has(key))
        {
            var defaults = new List<int>(Math.Max(size, 4));
            for (int i = 0; i < size; i++) defaults.Add(value);
            return defaults;
        }
        var text = prefs.GetString(key, "");
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int count) || (count - 1) % 4 != 0)
        {
            log.Error("Corrupt preference file for " + key);
            return new List<int>();
        }
        if (bytes[0] != Int32Tag)
        {
            log.Error(key + " is not a " + "Int32" + " array");
            return new List<int>();
        }
        int n = (count - 1) / 4;
        var list = new List<int>(Math.Max(n, 4));
        for (int i = 0; i < n; i++) list.Add(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4)));
        return list;
    }
}
