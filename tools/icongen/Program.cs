using Tallgrass.World.Art;

// Draws the HUD button pictures, or with --app the game's own icon at every size (and the Windows .ico).
// Usage: icongen [folder]  (default: assets/icons of the repository);  icongen --app folder
string folder;
if (args.Length == 2 && args[0] == "--app")
{
    var made = AppIconFiles.WriteAll(args[1]);
    Console.WriteLine($"icongen: the game's icon at {made.Count} sizes and tallgrass.ico in {args[1]}");
    return 0;
}
if (args.Length > 0)
{
    if (args[0] is "--help" or "-h")
    {
        Console.WriteLine("icongen [folder]: draw the HUD icons as PNG files into folder (default: assets/icons)");
        Console.WriteLine("icongen --app folder: the game's icon as hicolor/NxN/apps/tallgrass.png for every size, and tallgrass.ico");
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
