/*
 * Shows that Log carries on without throwing when its file cannot be written or its folder cannot
 * be made; Log is static, so Dispose closes it before deleting the folder.
 */
namespace Tallgrass.Engine.Tests.Storage;

public class LogFailureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tallgrass-log-").FullName;

    public void Dispose()
    {
        Log.Close();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_log_on_a_full_disk_loses_lines_but_never_throws_not_even_at_close()
    {
        // /dev/full takes the open and fails every write with "no space left".
        File.CreateSymbolicLink(Path.Combine(dir, Log.FileName), "/dev/full");
        Log.Configure(dir, console: false);
        // About 400,000 characters overrun a small buffer, so writes fail during logging and not
        // just at close.
        for (int i = 0; i < 2000; i++) Log.Info(new string('x', 200));
        Log.Exception(new InvalidOperationException("boom"), "test");
        Log.Close();
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_game_without_a_log_file()
    {
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        // A file stands where the parent folder should be, so "profile" cannot be created.
        Log.Configure(Path.Combine(file, "profile"), console: false);
        Assert.Null(Log.FilePath);
        Log.Warn("still fine");
        Log.Close();
    }
}
