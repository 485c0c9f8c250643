/*
 * Checks that the language tables agree with English, the font, the game content and the names of
 * settings and actions, and that the right language is chosen. StringLint compares tables and
 * returns the differences as text, and the tests over the real tables mostly gather such lists
 * before asserting, so one run names many faults. Other tests feed locale names and broken JSON to
 * Game.Texts. LanguageSwitchTests changes the language in the running menu and expects the
 * captions to follow.
 */
using System.Text;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests.Language;

/// <summary>The faults a set of string tables can have, each named: a key one table lacks or adds, a placeholder that differs.</summary>
public static class StringLint
{
    /// <summary>
    /// Goes through the English keys for each other table, then through that table's own keys to
    /// find extras. Faults therefore come in English key order with the extras last, and the lint's
    /// own test relies on that order. Single throws unless exactly one English table is given.
    /// </summary>
    public static List<string> Faults(IReadOnlyList<StringTable> tables)
    {
        var faults = new List<string>();
        var english = tables.Single(t => t.Code == Game.Texts.English);
        foreach (var t in tables)
        {
            if (t == english) continue;
            foreach (var (key, text) in english.Entries)
            {
                // A missing key is one fault; continue skips the placeholder check, which would
                // have no text to read.
                if (t.Find(key) is not { } other) { faults.Add($"{t.Code}: no text for '{key}'"); continue; }
                var want = Game.Texts.Placeholders(text);
                var got = Game.Texts.Placeholders(other);
                if (!want.SequenceEqual(got))
                    faults.Add($"{t.Code}: '{key}' has placeholders [{string.Join(",", got)}], English [{string.Join(",", want)}]");
            }
            foreach (var key in t.Entries.Keys)
                if (english.Find(key) == null) faults.Add($"{t.Code}: '{key}' is no English key");
        }
        return faults;
    }

    /// <summary>
    /// Parses from memory and lets exceptions from Parse through, which the test of refused tables
    /// depends on.
    /// </summary>
    public static StringTable Of(string code, string json) => Game.Texts.Parse(code, new MemoryStream(Encoding.UTF8.GetBytes(json)));
}

public sealed class StringTableTests
{
    static IReadOnlyList<StringTable> Shipped => [.. Game.Texts.Codes.Select(Game.Texts.Table)];

    [Fact]
    public void Every_table_has_every_key_with_the_same_placeholders()
    {
        var faults = StringLint.Faults(Shipped);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_character_of_every_table_is_in_the_font_atlas()
    {
        var font = Desktop.FontMetrics.Load();
        // Runs over runes, not chars, so a character stored as a surrogate pair is looked up
        // whole. Line breaks are left out because they need no glyph. Distinct drops repeats
        // within one text, so a letter missing twice under the same key is listed once.
        var missing = Shipped.SelectMany(t => t.Entries.SelectMany(e => e.Value.EnumerateRunes()
                .Where(r => r.Value != '\n' && !font.Has(r.Value))
                .Select(r => $"{t.Code}: '{r}' (U+{r.Value:X4}) of '{e.Key}' is not in the font (run tools/fonts/make-font.sh)")))
            .Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Traced in English order: 'a' differs in its placeholder, 'b' is missing, 'c' matches and
    /// gives nothing, and 'd' comes last as an extra.
    /// </summary>
    [Fact]
    public void The_lint_names_a_missing_key_an_extra_key_and_a_mismatched_placeholder()
    {
        var en = StringLint.Of("en", """{ "a": "Level {0}", "b": "Back", "c": "{0}/{1}" }""");
        var de = StringLint.Of("de", """{ "a": "Stufe {1}", "c": "{0}/{1}", "d": "Extra" }""");
        Assert.Equal(new[]
        {
            "de: 'a' has placeholders [1], English [0]",
            "de: no text for 'b'",
            "de: 'd' is no English key",
        }, StringLint.Faults([en, de]));
    }

    /// <summary>Every text of content/*.json with its key: the English there is what the English table must say.</summary>
    static IEnumerable<(string Key, string English)> ContentTexts()
    {
        // Levels without a mission, or with an empty text, need no key and are passed over.
        foreach (var l in World.Content.LevelsTable.All)
            if (l.Mission is { Text.Length: > 0 } m) yield return (ContentKeys.Mission(l.Number), m.Text);
        var quests = World.Content.QuestsTable.Table.Quests;
        // The key comes from the zero-based position, so reordering the quests in the content
        // moves their texts to other keys.
        for (int i = 0; i < quests.Count; i++) yield return (ContentKeys.Quest(i), quests[i].Text);
        foreach (var a in World.Content.AchievementsTable.Table.Achievements)
        {
            // Both keys are built from the name, so renaming an achievement means changing its
            // title and text keys in every table.
            yield return (ContentKeys.AchievementTitle(a.Name), a.Name);
            yield return (ContentKeys.AchievementText(a.Name), a.Text);
        }
        // Position decides the meaning: entry 0 is the jackpot title and entry 1 the ordinary win.
        var titles = World.Content.PrizesTable.Table.FormatTitle;
        yield return (ContentKeys.PrizeJackpot, titles[0]);
        yield return (ContentKeys.PrizeWon, titles[1]);
    }

    [Fact]
    public void Every_content_text_has_its_key_in_every_table_and_the_English_is_the_content_s()
    {
        var faults = new List<string>();
        foreach (var (key, english) in ContentTexts())
        {
            foreach (var t in Shipped)
                if (t.Find(key) is not { Length: > 0 }) faults.Add($"{t.Code}: no text for '{key}' ({english})");
            // Compares only when the English text exists; an absent one is already reported by the
            // loop above.
            if (Game.Texts.Table(Game.Texts.English).Find(key) is { } en && en != english)
                faults.Add($"en: '{key}' says '{en}', the content says '{english}'");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Looks only at English, since the key comparison above holds the other tables to the same
    /// keys. Rows without a label are skipped.
    /// </summary>
    [Fact]
    public void Every_setting_on_the_screen_and_every_action_has_its_text()
    {
        var en = Game.Texts.Table(Game.Texts.English);
        foreach (var row in GameSettings.Table.Rows.Where(r => r.Label != null))
            Assert.True(en.Find("setting." + row.Key) != null, $"no text for the setting '{row.Key}'");
        foreach (var a in GameActions.Defaults().All)
            Assert.True(en.Find("action." + a.Name) != null, $"no text for the action '{a.Name}'");
    }

    /// <summary>
    /// Region and encoding are dropped unless a language has only a regional table: pt_PT gets
    /// pt-BR and zh_TW gets zh-CN. Languages without a table, C, POSIX, an empty value and junk end
    /// at English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("fr_CA.UTF-8", "fr")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh_TW.UTF-8", "zh-CN")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("ja_JP.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("de", "de")]
    [InlineData("", "en")]
    [InlineData("§§", "en")]
    public void The_locale_names_the_language_and_an_unknown_one_is_English(string locale, string code)
    {
        Assert.Equal(code, Game.Texts.FromLocale(n => n == "LANG" ? locale : null));
    }

    [Fact]
    public void LC_ALL_comes_before_LC_MESSAGES_which_comes_before_LANG()
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = "ru_RU.UTF-8", ["LC_MESSAGES"] = "fr_FR", ["LANG"] = "de_DE" };
        Assert.Equal("ru", Game.Texts.FromLocale(n => env.GetValueOrDefault(n)));
        env.Remove("LC_ALL");
        Assert.Equal("fr", Game.Texts.FromLocale(n => env.GetValueOrDefault(n)));
        // An empty variable counts as unset, so the search goes on to LANG and finds German.
        env["LC_MESSAGES"] = "";
        Assert.Equal("de", Game.Texts.FromLocale(n => env.GetValueOrDefault(n)));
        Assert.Equal("en", Game.Texts.FromLocale(_ => null));
    }

    [Fact]
    public void A_key_falls_back_to_English_then_to_itself()
    {
        Assert.Equal("Back", Game.Texts.In("en", "common.back"));
        Assert.Equal("返回", Game.Texts.In("zh-CN", "common.back"));
        Assert.Equal("no.such.key", Game.Texts.In("zh-CN", "no.such.key"));
    }

    /// <summary>
    /// An array, a number as a value and a key given twice. The duplicate has to fail, not let one
    /// of the two texts win silently.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{ "a": 1 }""")]
    [InlineData("""{ "a": "x", "a": "y" }""")]
    public void A_table_that_is_not_an_object_of_texts_is_refused(string json)
    {
        Assert.ThrowsAny<Exception>(() => StringLint.Of("xx", json));
    }

    [Fact]
    public void The_language_row_steps_through_every_language_and_refuses_others()
    {
        var s = GameSettings.Table.Defaults();
        s.Set(GameSettings.Language, "de");
        Assert.Equal("de", s.Get(GameSettings.Language));
        // An unknown code does not leave "de" in place but clears the choice. The steps below
        // start from that cleared value, so the first one lands on the first code and the whole
        // list follows in order.
        s.Set(GameSettings.Language, "xx");
        Assert.Equal("", s.Get(GameSettings.Language));
        var seen = new List<string>();
        for (int i = 0; i < Game.Texts.Codes.Count; i++)
        {
            s.Step(GameSettings.Language, 1);
            seen.Add(s.Get(GameSettings.Language));
        }
        Assert.Equal(Game.Texts.Codes, seen);
    }
}

public sealed class LanguageSwitchTests : GameTest
{
    [Fact]
    public void Choosing_a_language_in_the_menu_builds_the_menu_again_in_it()
    {
        Input.Install(rt, new ScriptedInput());
        // A static switch shared with other tests, as are the current settings, so both are put
        // back in the finally block even when an assertion fails.
        World.GameComposer.WithAnimals = false;
        try
        {
            rt.Scenes.LoadNow(World.WorldScenes.Menu);
            Step(2);
            // Searches the scene anew on each call, because the language change builds the menu
            // again and a text object kept from before would be the old one.
            string Caption() => rt.ActiveScene.FindAll<Engine.Ui.UiText>(includeInactive: true).Single(t => t.Transform.Parent?.Object.Name == "Quit").Text;
            Assert.Equal("Quit", Caption());
            var settings = rt.ActiveScene.FindFirst<SettingsScreen>(includeInactive: true)!;
            settings.Object.SetActive(true);
            // From English, one step on is the next language of the list.
            GameSettings.Current.Set(GameSettings.Language, "en");
            settings.Step(GameSettings.Language.Key, 1);
            // Gives the menu a few frames to be rebuilt before the caption is read.
            Step(3);
            Assert.Equal("zh-CN", GameSession.Current.Language);
            Assert.Equal("退出", Caption());
        }
        finally
        {
            World.GameComposer.WithAnimals = true;
            GameSettings.Current.Set(GameSettings.Language, "");
        }
    }
}
