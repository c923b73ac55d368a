using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PlankRacers.Engine;
using Raylib_cs;

namespace PlankRacers.Desktop;

/// <summary>
/// The left mouse button's presses and releases as the window system sends them, counted between two
/// frames. Raylib keeps only the button's state, read once a frame, so a click whose press and release
/// arrive in one frame (a quick tap on a touchpad, a 0 ms click from xdotool) leaves no trace there.
/// Its windowing layer (GLFW, built into the native library) does call back for every event, but
/// exports none of its functions: on Linux the library's own symbol table still names them, so this
/// finds GLFW's <c>glfwSetMouseButtonCallback</c> there, puts a counter in front of Raylib's button
/// callback and hands every event on to it. Each step is checked (the table's addresses against the
/// exported ones, the callback it replaces against Raylib's own); if one fails, or on another system,
/// nothing is changed and clicks are read from Raylib's states alone, as the log says once.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibCallback;
    private static int presses, releases;

    /// <summary>Whether the counter is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counter in front of Raylib's button callback; call once, after the window is open.</summary>
    public static void Install(Log log)
    {
        if (Installed) return;
        string? problem = OperatingSystem.IsLinux() ? TryInstall() : "only the Linux library names its window functions";
        if (problem == null) log.Info("Input: mouse clicks are counted from the window's own button events");
        else log.Info($"Input: the window's button events are out of reach ({problem}); a click inside one frame may be lost");
    }

    /// <summary>The left button's presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = releases = 0;
        return taken;
    }

    private static string? TryInstall()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported))
            return "the Raylib library was not found";
        if (Dladdr(exported, out var info) == 0 || info.FileName == IntPtr.Zero) return "the Raylib library's file is unknown";
        string? file = Marshal.PtrToStringUTF8(info.FileName);
        if (file == null || !File.Exists(file)) return "the Raylib library's file is unknown";

        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(file, "GetWindowHandle", "glfwSetMouseButtonCallback", "MouseButtonCallback"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"{Path.GetFileName(file)} cannot be read: {e.Message}";
        }
        if (!symbols.TryGetValue("GetWindowHandle", out var getWindow) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setCallback)
            || !symbols.TryGetValue("MouseButtonCallback", out var raylibOwn))
            return $"{Path.GetFileName(file)} keeps no table of its own functions";
        // The table and the loaded library must agree on where a function lies.
        if (info.FileBase + (nint)getWindow != exported) return "the symbol table does not match the loaded library";

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "there is no window";
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.FileBase + (nint)setCallback);
        var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
        var previous = set(window, ours);
        if (previous != info.FileBase + (nint)raylibOwn)
        {
            set(window, previous);
            return "the button callback in place is not Raylib's";
        }
        raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Installed = true;
        return null;
    }

    // Called by GLFW on the main thread, inside Raylib's event polling, once for every button event.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) presses++;
            else if (action == Release) releases++;
        }
        raylibCallback(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int Dladdr(IntPtr address, out DlInfo info);
}

/// <summary>Reads the values of named functions from the full symbol table (<c>.symtab</c>) of a 64-bit
/// little-endian ELF file: for a shared library, their offsets from where it is loaded.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int SymbolSize = 24;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        long sections = (long)U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            long header = sections + (long)i * sectionSize;
            if (U32(elf, header + 4) != SymbolTable) continue;
            long table = (long)U64(elf, header + 24), size = (long)U64(elf, header + 32);
            long strings = (long)U64(elf, sections + U32(elf, header + 40) * (long)sectionSize + 24);
            for (long at = table; at + SymbolSize <= table + size; at += SymbolSize)
            {
                long name = strings + U32(elf, at);
                int end = name < elf.Length ? Array.IndexOf(elf, (byte)0, (int)name) : -1;
                if (end < 0) continue;
                string s = System.Text.Encoding.ASCII.GetString(elf, (int)name, end - (int)name);
                ulong value = U64(elf, at + 8);
                if (value != 0 && wanted.Contains(s)) found[s] = value;
            }
        }
        return found;
    }

    private static ushort U16(byte[] b, long at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Slice(b, at, 2));
    private static uint U32(byte[] b, long at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Slice(b, at, 4));
    private static ulong U64(byte[] b, long at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(Slice(b, at, 8));

    private static ReadOnlySpan<byte> Slice(byte[] b, long at, int length) =>
        at >= 0 && at + length <= b.Length ? b.AsSpan((int)at, length) : throw new InvalidDataException($"a table points past the end of the file ({at})");
}
