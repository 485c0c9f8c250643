/*
 * Takes the output folder from the first argument or climbs from the working directory to the
 * folder holding Tallgrass.sln, then has SoundBank render and write the clips there. Exit code 2
 * means no such folder was found.
 */
using Tallgrass.SoundGen;

// Writes the game's sound clips. Usage: soundgen [folder]  (default: assets/sound of the repository)
string folder;
if (args.Length > 0)
{
    if (args[0] is "--help" or "-h")
    {
        Console.WriteLine("soundgen [folder]: synthesise the game's sound clips into folder (default: assets/sound)");
        return 0;
    }
    folder = args[0];
}
else
{
    var dir = new DirectoryInfo(Environment.CurrentDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tallgrass.sln"))) dir = dir.Parent;
    if (dir == null)
    {
        Console.Error.WriteLine("soundgen: run inside the repository or name the output folder");
        return 2;
    }
    folder = Path.Combine(dir.FullName, "assets", "sound");
}
var files = SoundBank.WriteAll(folder);
// Sizes come from the files on disk, so this has to follow WriteAll.
long bytes = files.Sum(f => new FileInfo(f).Length);
Console.WriteLine($"soundgen: {files.Count} clips, {bytes / 1024} KiB in {folder}");
return 0;
