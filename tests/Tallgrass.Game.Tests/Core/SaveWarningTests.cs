/*
 * Makes saves fail on a fake file system with no free bytes and follows the text that SaveWarning
 * shows over about a minute. The store is both the global Prefs.Store, which takes the new values,
 * and a system of the runtime, so running frames drives its saves.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Tests.Storage;

namespace Tallgrass.Game.Tests.Core;

public class SaveWarningTests : GameTest
{
    [Fact]
    public void A_failed_save_shows_one_line_with_the_reason_at_most_once_a_minute()
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-warn-").FullName;
        try
        {
            var fs = new FaultyFileSystem();
            var store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName), fs) { CoalesceSeconds = 0 };
            Prefs.Store = store;
            rt.AddSystem(store);
            SaveWarning w = null!;
            rt.Scenes.Register("hud", _ => w = SaveWarning.AddTo(new SceneObject("hud")));
            rt.Scenes.LoadNow("hud");

            fs.FreeBytes = 0;
            Prefs.SetInt("GoldCurrent", 1);
            rt.Run(2);
            Assert.Equal("Progress could not be saved: disk full", w.label!.Text);
            rt.RunSeconds(6f);
            Assert.Equal("", w.label.Text);

            // Failing again within the minute: no new line; after it, the line comes back.
            Prefs.SetInt("GoldCurrent", 2);
            rt.Run(2);
            Assert.Equal("", w.label.Text);
            // The runs of 6 s and 55 s add up to just over 61 s since the first line, so the
            // minute is over and the second failure may show.
            rt.RunSeconds(55f);
            Assert.Equal("Progress could not be saved: disk full", w.label.Text);
            Assert.Equal(2, store.FailureCount);
        }
        finally { Directory.Delete(dir, true); }
    }
}
