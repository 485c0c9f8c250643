using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tallgrass.Desktop;

/// <summary>
/// The addresses of functions of the window library (GLFW) that raylib builds in but does not export, read from the
/// symbol table of the loaded libraylib.so (it ships unstripped). Only on Linux; null wherever anything does not
/// add up (another build, a stripped library), and the game then does without.
/// </summary>
sealed class WindowLibrarySymbols
{
    readonly Dictionary<string, ulong> symbols;
    readonly nint loadBase;

    WindowLibrarySymbols(Dictionary<string, ulong> s, nint b) { symbols = s; loadBase = b; }

    /// <summary>Where the function is in this process; 0 when the library has no such function.</summary>
    public nint Address(string name) => symbols.TryGetValue(name, out var v) && v != 0 ? loadBase + (nint)v : 0;

    static readonly string[] wanted = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetKeyName"];

    static WindowLibrarySymbols? loaded;
    static bool looked;

    /// <summary>The symbols of the library this process loaded, read once (null where they cannot be had).</summary>
    public static WindowLibrarySymbols? Loaded
    {
        get
        {
            if (!looked) (loaded, looked) = (Find(), true);
            return loaded;
        }
    }

    public static WindowLibrarySymbols? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string? path = LoadedPath("libraylib.so");
            if (path == null) return null;
            var table = ReadSymbols(File.ReadAllBytes(path));
            if (table == null || !table.TryGetValue("InitWindow", out var init)) return null;
            // The exported function ties the file's addresses to the process's: same file, same offsets.
            if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initAt)) return null;
            return new WindowLibrarySymbols(table, initAt - (nint)init);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The file behind the library as mapped into this process (/proc/self/maps).</summary>
    static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string p = line[slash..];
            if (Path.GetFileName(p) == name && File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The values of the wanted function symbols of a 64-bit little-endian ELF file's symbol table.</summary>
    static Dictionary<string, ulong>? ReadSymbols(byte[] f)
    {
        if (f.Length < 64 || f[0] != 0x7f || f[1] != 'E' || f[2] != 'L' || f[3] != 'F' || f[4] != 2 || f[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)f.Length) return null;
        ReadOnlySpan<byte> Section(int i) => f.AsSpan(checked((int)shoff + i * shentsize), shentsize);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            int off = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum) return null;
            var strSh = Section(link);
            int strOff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]));
            int strSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]));
            var strings = f.AsSpan(strOff, strSize);
            var found = new Dictionary<string, ulong>();
            for (int s = off; s + 24 <= off + size; s += 24)
            {
                var sym = f.AsSpan(s, 24);
                if ((sym[4] & 0xf) != 2) continue; // STT_FUNC
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= strings.Length) continue;
                var rest = strings[name..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string n = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (Array.IndexOf(wanted, n) >= 0) found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return null;
    }
}
