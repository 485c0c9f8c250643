/*
 * Checks that saving through a temporary file beside the target leaves either the whole new
 * content or the old one, and that reading turns away what is not a plain file of bounded size.
 * xUnit builds a new instance for each test case, so the folder in dir starts empty and Dispose
 * removes it. The write tests arrange the target or its ".tmp" neighbour, call AtomicFile.Write
 * and then look at the disk; a FaultyFileSystem as third argument breaks a chosen step. Calls that
 * might block on a FIFO or device race a five second delay, so a hang becomes a failed assertion.
 */
using System.Diagnostics;
using System.Text;

namespace Tallgrass.Engine.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tallgrass-atomic-").FullName;
    string Target => Path.Combine(dir, "progress.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
    string Text(string path) => File.ReadAllText(path);

    [Fact]
    public void Write_replaces_the_file_and_leaves_no_temporary_behind()
    {
        // The first text is the longer one on purpose: written over it without truncation,
        // "second" would read back as "second and longer".
        AtomicFile.Write(Target, Bytes("first, and longer"));
        AtomicFile.Write(Target, Bytes("second"));
        Assert.Equal("second", Text(Target));
        // Comparing the whole listing catches a leftover under whatever name, not just ".tmp".
        Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_removed_not_followed()
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Target + ".tmp", victim);
        AtomicFile.Write(Target, Bytes("saved"));
        Assert.Equal("keep me", Text(victim));
        Assert.Equal("saved", Text(Target));
        Assert.False(File.Exists(Target + ".tmp"));
    }

    public static TheoryData<string, string> PlantedAtEitherName => new()
    {
        { ".tmp", "fifo" }, { ".tmp", "link" }, { ".tmp", "folder" }, { ".tmp", "device" },
        { "", "fifo" }, { "", "link" }, { "", "folder" }, { "", "device" },
    };

    [Theory]
    [MemberData(nameof(PlantedAtEitherName))]
    public async Task Whatever_is_planted_at_the_temporary_or_the_final_name_is_moved_away_never_written_through(string suffix, string kind)
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The expected wording has to come from Plant.At, since "device" becomes a FIFO where the
        // test does not run as root.
        string said = Plant.At(Target + suffix, kind, victim);
        var lines = new List<string>();
        Log.Listener = lines.Add;
        try
        {
            var write = Task.Run(() => AtomicFile.Write(Target, Bytes("saved")));
            // WhenAny hands back the task that finished first, so this is false when the delay
            // wins.
            Assert.True(await Task.WhenAny(write, Task.Delay(5000)) == write, "the write hung");
            // WhenAny does not rethrow, so an exception from the write surfaces here.
            await write;
        }
        finally { Log.Listener = null; }
        Assert.Equal("saved", Text(Target));
        Assert.Equal("keep me", Text(victim));
        Assert.Contains(lines, l => l.Contains(said));
        Assert.False(DiskFileSystem.Instance.Exists(Target + ".tmp"));
        // A folder is moved aside whole, with what was in it.
        if (kind == "folder") Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(dir, "*.damaged-*")), "inside")));
    }

    [Theory]
    [InlineData(Fault.Create)]
    [InlineData(Fault.Write)]
    [InlineData(Fault.Sync)]
    [InlineData(Fault.Close)]
    [InlineData(Fault.Rename)]
    public void A_failing_step_throws_and_keeps_the_old_file(Fault fault)
    {
        // Written on the real disk, so that the fault hits the second write and there is an old
        // file to lose.
        AtomicFile.Write(Target, Bytes("old save"));
        var fs = new FaultyFileSystem { Fails = fault };
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(Target, Bytes("new save"), fs));
        Assert.Equal("old save", Text(Target));
        Assert.False(File.Exists(Target + ".tmp"));
    }

    [Fact]
    public void A_disk_that_fills_up_mid_write_keeps_the_old_file_and_says_disk_full()
    {
        AtomicFile.Write(Target, Bytes("old save"));
        // Three of the 22 bytes fit: the fake disk stores "a m" and then throws, which leaves a
        // partial temporary file to clean up.
        var fs = new FaultyFileSystem { FreeBytes = 3 };
        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.Write(Target, Bytes("a much longer new save"), fs));
        Assert.Equal("disk full", AtomicFile.Reason(e));
        Assert.Equal("old save", Text(Target));
        Assert.False(File.Exists(Target + ".tmp"));
    }

    [Fact]
    public void A_failing_folder_flush_is_reported_after_the_new_file_is_in_place()
    {
        // The folder flush follows the rename, so here an exception does not mean that the old
        // content is still in place.
        var fs = new FaultyFileSystem { Fails = Fault.SyncFolder };
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(Target, Bytes("new"), fs));
        Assert.Equal("new", Text(Target));
    }

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public async Task Only_regular_files_of_at_most_the_cap_are_read()
    {
        string fifo = Path.Combine(dir, "fifo"), big = Path.Combine(dir, "big"), sub = Path.Combine(dir, "sub");
        MakeFifo(fifo);
        // One byte over the cap is the smallest size that has to be refused.
        File.WriteAllBytes(big, new byte[AtomicFile.MaxReadBytes + 1]);
        Directory.CreateDirectory(sub);
        File.WriteAllText(Target, "{}");
        // A dangling link counts as NotRegular and not as Missing, because the link itself is
        // there.
        var cases = new (string path, FileReadStatus status)[]
        {
            (Target, FileReadStatus.Ok),
            (Path.Combine(dir, "none"), FileReadStatus.Missing),
            (fifo, FileReadStatus.NotRegular),
            (sub, FileReadStatus.NotRegular),
            (big, FileReadStatus.TooLarge),
            (Link("to-zero", "/dev/zero"), FileReadStatus.NotRegular),
            (Link("to-fifo", fifo), FileReadStatus.NotRegular),
            (Link("to-folder", sub), FileReadStatus.NotRegular),
            // A name of ours is never followed, not even to a good file: a link is not a file.
            (Link("to-file", Target), FileReadStatus.NotRegular),
            (Link("dangling", Path.Combine(dir, "gone")), FileReadStatus.NotRegular),
        };
        foreach (var (path, status) in cases)
        {
            var read = Task.Run(() => AtomicFile.Read(path));
            Assert.True(await Task.WhenAny(read, Task.Delay(5000)) == read, $"reading {Path.GetFileName(path)} hung");
            var got = await read;
            // Assert.True with a message names the failing case, which a bare comparison of two
            // statuses inside a loop would not.
            Assert.True(status == got.Status, $"{Path.GetFileName(path)}: {got.Status} ({got.Problem})");
        }
        Assert.Equal("{}", Encoding.UTF8.GetString(AtomicFile.Read(Target).Bytes));
    }

    string Link(string name, string target)
    {
        string p = Path.Combine(dir, name);
        File.CreateSymbolicLink(p, target);
        return p;
    }
}
