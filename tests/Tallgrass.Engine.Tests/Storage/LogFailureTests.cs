/*
 * Checks that the game goes on when its log file is in trouble: a full disk, a folder that cannot
 * be made, something planted at the log's name, or a file at its size limit. The first test drives
 * LogFile directly; the others use the static Log, where Configure opens the file, Info and Warn
 * write, and Close comes before the file is read back. Dispose closes the log again before it
 * deletes the folder, so Close has to bear a second call and one without Configure.
 */
using Serilog.Events;
using Serilog.Formatting.Display;
using Serilog.Parsing;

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
        var full = File.OpenHandle("/dev/full", FileMode.Open, FileAccess.Write);
        using var file = new LogFile(full, new MessageTemplateTextFormatter("{Message}{NewLine}"));
        var line = new LogEvent(DateTimeOffset.Now, LogEventLevel.Information, null, new MessageTemplateParser().Parse(new string('x', 200)), []);
        // There is no assertion: an exception from Emit, or from the dispose at the end of the
        // method, fails the test. The 2000 lines of 200 characters make some 400,000, enough to
        // push a buffer of ordinary size out to the device during the loop.
        for (int i = 0; i < 2000; i++) file.Emit(line);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_game_without_a_log_file()
    {
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        // A path below a plain file cannot be made even by root, whom missing permissions would
        // not stop.
        Log.Configure(Path.Combine(file, "profile"), console: false);
        Assert.Null(Log.FilePath);
        Log.Warn("still fine");
        Log.Close();
    }

    public static TheoryData<string> Planted => new() { "fifo", "link", "folder", "device" };

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task Anything_but_a_file_at_the_log_name_is_set_aside_never_written_through(string kind)
    {
        // A FIFO there once hung the start for ever; a link made every line go to whatever it led to.
        string victim = Path.Combine(dir, "victim.txt"), path = Path.Combine(dir, Log.FileName);
        File.WriteAllText(victim, "keep me");
        string said = Plant.At(path, kind, victim);
        var lines = new List<string>();
        Log.Listener = lines.Add;
        try
        {
            var open = Task.Run(() => Log.Configure(dir, console: false));
            Assert.True(await Task.WhenAny(open, Task.Delay(5000)) == open, "opening the log hung");
            Log.Info("a line of the new log");
            Log.Close();
        }
        finally { Log.Listener = null; }
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Contains(said, Log.Found);
        Assert.Contains(lines, l => l.Contains(said));
        Assert.Contains("a line of the new log", File.ReadAllText(path));
        Assert.Single(Directory.GetFileSystemEntries(dir, Log.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_log_past_its_size_limit_rolls_over_to_a_numbered_file()
    {
        string path = Path.Combine(dir, Log.FileName);
        // Exactly at the limit, so the file must roll without being a byte over it.
        File.WriteAllBytes(path, new byte[LogFile.RollBytes]);
        Log.Configure(dir, console: false);
        Log.Info("fresh");
        Log.Close();
        // The unchanged length shows that the old file was moved whole and that the new line did
        // not go into it.
        Assert.Equal(LogFile.RollBytes, new FileInfo(path + ".1").Length);
        Assert.Contains("fresh", File.ReadAllText(path));

        // Something in the way of the old log's name: the lines still go on, without a try at every one.
        File.Delete(path + ".1");
        // The inner folder makes the obstacle non-empty, so a rename cannot simply replace it.
        Directory.CreateDirectory(Path.Combine(path + ".1", "inside"));
        File.WriteAllBytes(path, new byte[LogFile.RollBytes]);
        Log.Configure(dir, console: false);
        for (int i = 0; i < 100; i++) Log.Info("still written " + i);
        Log.Close();
        Assert.Contains("still written 99", File.ReadAllText(path));
    }
}
