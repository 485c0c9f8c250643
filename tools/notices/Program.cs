/*
 * Has NoticeBuilder make the whole text in memory and writes it only when no package is missing,
 * so a failed run exits with 1 and leaves an earlier notices file as it was.
 */
using Tallgrass.Notices;

// Writes THIRD-PARTY-NOTICES.txt for a published game folder; fails, naming them, when a package has no entry.
// Usage: notices PUBLISH_FOLDER "Tallgrass 0.3.0" [--packages FOLDER]...
if (args.Length < 2 || args[0] is "--help" or "-h")
{
    Console.Error.WriteLine("notices PUBLISH_FOLDER TITLE [--packages NUGET_FOLDER]...: write PUBLISH_FOLDER/THIRD-PARTY-NOTICES.txt");
    return 2;
}
var folders = new List<string>();
// Options are read in pairs from index 2, and a name other than --packages is skipped with its
// value. Folders given here replace the default ones.
for (int i = 2; i + 1 < args.Length; i += 2)
    if (args[i] == "--packages") folders.Add(args[i + 1]);
if (folders.Count == 0) folders.AddRange(NoticeFolders.Default());
var builder = new NoticeBuilder(folders, Path.Combine(AppContext.BaseDirectory, "licenses"));
string text = builder.Build(args[0], args[1], out var missing);
if (missing.Count > 0)
{
    Console.Error.WriteLine($"notices: no licence found for {string.Join(", ", missing)} (looked in {string.Join(", ", folders)}; add what is known to tools/notices/licenses/packages.json)");
    return 1;
}
File.WriteAllText(Path.Combine(args[0], "THIRD-PARTY-NOTICES.txt"), text);
Console.WriteLine($"notices: {NoticeBuilder.Listed(Path.Combine(args[0], "Tallgrass.deps.json")).Count} packages and the font in {Path.Combine(args[0], "THIRD-PARTY-NOTICES.txt")}");
return 0;
