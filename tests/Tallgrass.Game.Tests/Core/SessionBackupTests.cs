using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.World;

namespace Tallgrass.Game.Tests.Core;

/// <summary>Backups made by play itself, and the save they bring back.</summary>
public class SessionBackupTests : GameTest
{
    readonly string profile = Directory.CreateTempSubdirectory("tallgrass-sessions-").FullName;
    string Save => Path.Combine(profile, PreferenceStore.FileName);
    /// <summary>The gold the last session ended with (its progress goes with its runtime).</summary>
    int goldAtEnd;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    /// <summary>One run of the game on the profile: started as the app starts it, some gold earned, quit.</summary>
    PreferenceStore Session(int earn, Action<Runtime>? during = null)
    {
        var runtime = new Runtime();
        var store = new PreferenceStore(Save);
        GameBoot.Start(runtime, new LaunchSettings(), store);
        StaticData.Init();
        StaticData.AddGold(earn);
        runtime.Run(2);
        during?.Invoke(runtime);
        goldAtEnd = StaticData.GoldCurrent;
        runtime.Dispose();
        return store;
    }

    static int GoldIn(string path) => new PreferenceStore(path).GetInt("GoldCurrent");

    [Fact]
    public void After_three_sessions_the_newest_backup_is_the_save_from_before_the_third_and_a_torn_save_brings_it_back()
    {
        Session(100); // a first run: 200 to start with
        Session(10);
        int beforeThird = GoldIn(Save);
        Session(1);
        Assert.Equal((300, 310, 311), (GoldIn(Save + ".2"), beforeThird, GoldIn(Save)));
        Assert.Equal(beforeThird, GoldIn(Save + ".1"));

        File.WriteAllBytes(Save, File.ReadAllBytes(Save)[..40]); // torn
        string? shown = null;
        var store = Session(0, rt =>
        {
            rt.Scenes.Register("hud", s =>
            {
                var root = new SceneObject("HUD", s);
                root.AddComponent<Canvas>();
                SaveWarning.AddTo(root);
            });
            rt.Scenes.LoadNow("hud");
            rt.Run(1);
            shown = rt.ActiveScene.FindFirst<SaveWarning>()!.label!.Text;
        });
        Assert.Equal(Save + ".1", store.LoadedFrom);
        Assert.Equal(beforeThird, goldAtEnd);
        Assert.Equal("The save was damaged: its backup was loaded", shown);
        Assert.Contains(log, l => l.Contains("could not be read") && l.Contains("loaded the backup"));
    }

    [Fact]
    public void A_session_that_changes_nothing_makes_no_new_backup()
    {
        Session(5);
        Session(5);
        Session(0);
        var quiet = Session(0);
        Assert.Equal(0, quiet.BackupsMade);
        Assert.False(File.Exists(Save + ".3"));
    }

    [Fact]
    public void A_file_of_other_keys_but_no_progress_is_damaged_and_the_backup_is_loaded()
    {
        Session(100);
        Session(10);
        File.WriteAllText(Save, "{\"version\":1,\"ints\":{\"LevelUnLock7\":1},\"floats\":{},\"strings\":{}}");
        log.Clear();
        var store = Session(0);
        // The session's checkpoint had copied the file into .1 before the game read it: the backup before that is loaded.
        Assert.Equal(Save + ".2", store.LoadedFrom);
        Assert.Equal(300, goldAtEnd);
        Assert.DoesNotContain(log, l => l.Contains("Default Load"));
    }
}
