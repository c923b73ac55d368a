namespace PlankRacers.Engine;

/// <summary>
/// Names of the 32 physics layers. Layers 0 to 3 have built-in names; the game names the others
/// at start-up with <see cref="Define"/>. Names are shared by every runtime of the process, so a
/// layer may be named once (defining the same name again is harmless).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    /// <summary>Objects on this layer are left out of <see cref="LayerMask.DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 1;
    public const int Water = 2;
    public const int UI = 3;

    private static readonly string[] names = new string[Count];
    private static readonly object gate = new();

    static Layers()
    {
        for (int i = 0; i < Count; i++) names[i] = "";
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string Name(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a layer. Returns false (and changes nothing) when the index is out of range, the
    /// layer already has another name, or the name belongs to another layer.</summary>
    public static bool Define(int layer, string name)
    {
        if ((uint)layer >= Count || string.IsNullOrEmpty(name)) return false;
        lock (gate)
        {
            if (names[layer] == name) return true;
            if (names[layer].Length > 0 || NameToLayer(name) >= 0) return false;
            names[layer] = name;
            return true;
        }
    }
}
