/*
 * Takes the output folder from the first argument, or walks up from the working directory to the
 * one holding Tallgrass.sln and uses its assets/icons. HudIcons.WriteAll then draws the files
 * there. Exit code 2 means no folder could be settled.
 */
using Tallgrass.World.Art;

// Draws the HUD button pictures. Usage: icongen [folder]  (default: assets/icons of the repository)
string folder;
if (args.Length > 0)
{
    if (args[0] is "--help" or "-h")
    {
        Console.WriteLine("icongen [folder]: draw the HUD icons as PNG files into folder (default: assets/icons)");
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
        Console.Error.WriteLine("icongen: run inside the repository or name the output folder");
        return 2;
    }
    folder = Path.Combine(dir.FullName, "assets", "icons");
}
var files = HudIcons.WriteAll(folder);
Console.WriteLine($"icongen: {files.Count} icons in {folder}");
return 0;
