/*
 * Checks the lock that keeps a second game out of a profile folder while the first one runs.
 * TryTake gives a holder, or null and a reason; disposing the holder frees the profile, and WhyNot
 * tells later whether the holder may still save, with null for yes. A PreferenceStore that has the
 * holder as its Guard refuses to write once the lock is lost. Both "games" live in the test
 * process here. Plant, further down, serves the other storage tests too.
 */
using System.Diagnostics;

namespace Tallgrass.Engine.Tests.Storage;

/// <summary>The one-game-per-profile lock: what may be planted at its name, and its removal while a game runs.</summary>
public class ProfileLockTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tallgrass-lock-").FullName;
    string LockPath => Path.Combine(dir, ProfileLock.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_second_holder_is_refused_and_the_lock_goes_with_its_holder()
    {
        // The braces end this holder's life before the next TryTake, which has to succeed without
        // waiting.
        using (var first = ProfileLock.TryTake(dir, out var problem))
        {
            Assert.NotNull(first);
            // A lock counted per process would let this through, since both holders belong to the
            // same one.
            Assert.Null(ProfileLock.TryTake(dir, out problem));
            Assert.Equal(ProfileLock.InUse, problem);
        }
        using var again = ProfileLock.TryTake(dir, out _);
        Assert.NotNull(again);
        // Read past .NET, whose own opens take a shared lock of their own.
        Assert.Equal(Environment.ProcessId + "\n", System.Text.Encoding.ASCII.GetString(AtomicFile.Read(LockPath).Bytes));
    }

    [Fact]
    public void A_lock_file_removed_while_the_game_runs_is_taken_again_so_a_second_game_is_still_refused()
    {
        using var game = ProfileLock.TryTake(dir, out _)!;
        // On Unix the name goes while the holder's open file lives on, so a second game could
        // create and lock a new file under it.
        File.Delete(LockPath);
        // This does more than ask: it takes the lock again under the old name, which the next two
        // checks rely on.
        Assert.Null(game.WhyNot());
        Assert.True(File.Exists(LockPath));
        Assert.Null(ProfileLock.TryTake(dir, out var problem));
        Assert.Equal(ProfileLock.InUse, problem);
    }

    [Fact]
    public void When_another_game_took_the_removed_lock_first_this_one_stops_saving_and_says_why()
    {
        using var game = ProfileLock.TryTake(dir, out _)!;
        var store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName)) { Guard = game };
        store.SetInt("GoldCurrent", 1);
        Assert.True(store.Flush());
        File.Delete(LockPath);
        // The other game must get in before the first store writes or asks again, or the first
        // would take the lock back.
        using var other = ProfileLock.TryTake(dir, out _);
        Assert.NotNull(other);
        store.SetInt("GoldCurrent", 2);
        Assert.False(store.Flush());
        Assert.Equal("another Tallgrass took this profile while this one ran", store.LastFailure);
        // The refused flush left the file alone, so the disk still has 1 while the store's memory
        // holds 2.
        Assert.Equal(1, new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName)).GetInt("GoldCurrent"));
        // For good: the other game has the profile now, even once it is gone.
        other!.Dispose();
        Assert.NotNull(game.WhyNot());
    }

    public static TheoryData<string> Planted => new() { "fifo", "link", "folder", "device" };

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task Anything_but_a_file_at_the_lock_name_is_set_aside_and_the_lock_taken(string kind)
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string said = Plant.At(LockPath, kind, victim);
        var take = Task.Run(() => ProfileLock.TryTake(dir, out _));
        Assert.True(await Task.WhenAny(take, Task.Delay(5000)) == take, "taking the lock hung");
        using var l = await take;
        Assert.NotNull(l);
        Assert.Contains(said, l!.Found);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Looks at the kind of entry, because a mere check that something exists would also pass
        // with the planted thing still in place.
        Assert.Equal(FileKind.Regular, DiskFileSystem.Instance.Kind(LockPath));
        Assert.Single(Directory.GetFileSystemEntries(dir, ProfileLock.FileName + ".damaged-*"));
    }
}

/// <summary>Puts a FIFO, a link, a folder or a device at a name; returns how the game should describe it.</summary>
public static class Plant
{
    public static string At(string path, string kind, string linkTarget)
    {
        // The text returned describes what was really made, so callers compare with it and not
        // with kind. The folder gets a subfolder so that a test can see it was moved whole, and an
        // unknown kind throws so that a misspelt row cannot pass with nothing planted.
        switch (kind)
        {
            case "fifo": Run("mkfifo", path); return FileKind.Fifo.Describe();
            case "link": File.CreateSymbolicLink(path, linkTarget); return FileKind.Link.Describe();
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); return FileKind.Folder.Describe();
            case "device":
                // A character device like /dev/null: only root may make one; elsewhere a FIFO stands in.
                if (Environment.UserName == "root") { Run("mknod", path, "c", "1", "3"); return FileKind.Device.Describe(); }
                Run("mkfifo", path);
                return FileKind.Fifo.Describe();
            default: throw new ArgumentException(kind);
        }
    }

    static void Run(string tool, params string[] args)
    {
        // The arguments go to the tool without a shell, so a path with spaces needs no quoting.
        using var p = Process.Start(tool, args)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed");
    }
}
