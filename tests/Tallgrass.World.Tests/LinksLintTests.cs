/*
 * Checks the link settings in two ways: the loaded table must leave its outward addresses blank,
 * and a copy with one bad value must be refused with the name of that field.
 */
using System.Text.Json.Nodes;
using Tallgrass.World.Content;

namespace Tallgrass.World.Tests;

/// <summary>content/links.json: nothing outside is reached by default, and bad addresses are refused at load.</summary>
public class LinksLintTests
{
    [Fact]
    public void No_outside_address_is_set_by_default()
    {
        var t = LinksTable.Table;
        Assert.Equal("", t.BannerServerURL);
        Assert.Equal("", t.TimeServer);
        Assert.Equal("", t.MarketWebTemplate);
        Assert.Equal("", t.GameURL + t.FreeGamesURL);
        // The text the game reads must equal the file in the repository, so an edited file with a
        // stale copy fails here.
        Assert.Equal(File.ReadAllText(Path.Combine(SoundTests.RepoRoot(), ContentFiles.Links)), ContentFiles.Read(ContentFiles.Links));
    }

    [Theory]
    [InlineData("bannerServerURL", "file:///etc/{0}")]
    [InlineData("marketWebTemplate", "https://store.test/no-placeholder")]
    [InlineData("timeServer", "time server.test")]
    [InlineData("appIdentifier", "com.x;rm")]
    public void A_bad_address_names_its_field(string field, string value)
    {
        // Comments are skipped because JsonNode would otherwise throw on them before the loader is
        // reached.
        var doc = JsonNode.Parse(ContentFiles.Read(ContentFiles.Links), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        doc[field] = value;
        var e = Assert.Throws<ContentException>(() => LinksTable.Load(doc.ToJsonString()));
        Assert.Equal(field, e.Field);
    }
}
