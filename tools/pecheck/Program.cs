// Checks a Windows program: a GUI subsystem (no console window) and icon and version resources.
// Usage: pecheck FILE.exe   (exit 0 when all three hold; prints what it found)
if (args.Length != 1)
{
    Console.Error.WriteLine("pecheck FILE.exe: is it a GUI program with an icon and a version resource?");
    return 2;
}
var pe = PeFile.Read(File.ReadAllBytes(args[0]));
bool gui = pe.Subsystem == 2, icon = pe.ResourceTypes.Contains(14), version = pe.ResourceTypes.Contains(16);
Console.WriteLine($"pecheck: {Path.GetFileName(args[0])}: subsystem {pe.Subsystem} ({(gui ? "GUI" : pe.Subsystem == 3 ? "console" : "other")}), " +
    $"icon group {(icon ? "yes" : "no")}, icons {pe.ResourceTypes.Contains(3)}, version resource {(version ? "yes" : "no")}");
return gui && icon && version ? 0 : 1;

/// <summary>The little of a PE file this needs: the optional header's subsystem and the top level of the resource tree.</summary>
sealed record PeFile(ushort Subsystem, HashSet<int> ResourceTypes)
{
    public static PeFile Read(byte[] b)
    {
        int pe = BitConverter.ToInt32(b, 0x3C);
        if (BitConverter.ToUInt32(b, pe) != 0x00004550) throw new InvalidDataException("not a PE file");
        int sections = BitConverter.ToUInt16(b, pe + 6);
        int optSize = BitConverter.ToUInt16(b, pe + 20);
        int opt = pe + 24;
        bool plus = BitConverter.ToUInt16(b, opt) == 0x20B;
        ushort subsystem = BitConverter.ToUInt16(b, opt + 68);
        // Data directory 2 is the resource table.
        int dirs = opt + (plus ? 112 : 96);
        uint rva = BitConverter.ToUInt32(b, dirs + 2 * 8);
        var types = new HashSet<int>();
        if (rva == 0) return new PeFile(subsystem, types);
        int table = pe + 24 + optSize;
        for (int i = 0; i < sections; i++)
        {
            int s = table + i * 40;
            uint va = BitConverter.ToUInt32(b, s + 12), size = BitConverter.ToUInt32(b, s + 8), raw = BitConverter.ToUInt32(b, s + 20);
            if (rva < va || rva >= va + Math.Max(size, BitConverter.ToUInt32(b, s + 16))) continue;
            int root = (int)(raw + (rva - va));
            int named = BitConverter.ToUInt16(b, root + 12), ids = BitConverter.ToUInt16(b, root + 14);
            for (int e = 0; e < named + ids; e++)
            {
                uint name = BitConverter.ToUInt32(b, root + 16 + e * 8);
                if ((name & 0x80000000) == 0) types.Add((int)name);
            }
        }
        return new PeFile(subsystem, types);
    }
}
