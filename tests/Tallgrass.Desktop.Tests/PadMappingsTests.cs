/*
 * Checks how lines of a game controller mapping file are taken or refused, first through
 * PadMappings.Check alone and then through the whole game. Check gets the text and the name of the
 * current system, and returns the accepted lines as one string, a count of them, a count of lines
 * for other systems, and the refusals with line number and reason. The window test puts a damaged
 * file in a profile and reads the outcome from the game's log.
 */
using Tallgrass.Desktop;

namespace Tallgrass.Desktop.Tests;

public class PadMappingsTests
{
    const string Id = "030000005e0400008e02000010010000";
    /// <summary>
    /// One valid line with many kinds of input: buttons, whole axes, half axes (-righty:+a4), an
    /// inverted axis (a2~) and a hat direction (h0.1).
    /// </summary>
    const string Good = Id + ",Some Pad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,-righty:+a4,lefttrigger:a2~,dpup:h0.1,platform:Linux,";

    [Theory]
    [InlineData(Good, null)]
    [InlineData(Id + ",Some Pad,a:b0,dpdown:h0.4", null)]                                  // no platform: every system's
    [InlineData(Id + ",Some Pad,a:b0,hint:!SDL_X:=1,crc:abcd,platform:Linux", null)]
    [InlineData("030000005e0400008e0200001001000,Short id,a:b0,platform:Linux", "32 hex")]
    [InlineData("zz0000005e0400008e02000010010000,Bad id,a:b0,platform:Linux", "32 hex")]
    [InlineData(Id + ",,a:b0,platform:Linux", "name")]
    [InlineData(Id + ",Some Pad,platform:Linux", "no inputs")]
    [InlineData(Id + ",Some Pad", "not an id")]
    [InlineData(Id + ",Some Pad,a:b0,jump:b1,platform:Linux", "unknown input 'jump'")]
    [InlineData(Id + ",Some Pad,a:q0,platform:Linux", "'a' has no")]
    [InlineData(Id + ",Some Pad,a:b99999,platform:Linux", "'a' has no")]
    [InlineData(Id + ",Some Pad,dpup:h0.3,platform:Linux", "'dpup' has no")]
    [InlineData(Id + ",Some Pad,a,platform:Linux", "not name:value")]
    [InlineData(Id + ",Some Pad,a:b0,platform:Amiga", "platform")]
    [InlineData(Id + ",Some\u0007Pad,a:b0,platform:Linux", "plain text")]
    [InlineData(Id + ",Some Pad\uFFFD,a:b0,platform:Linux", "plain text")]
    public void Each_line_is_taken_or_refused_with_a_reason(string line, string? why)
    {
        var c = PadMappings.Check(line, "Linux");
        if (why == null)
        {
            Assert.Empty(c.Refused);
            // An accepted line comes back unchanged, with a single line feed added.
            Assert.Equal((1, line + "\n"), (c.Taken, c.Mappings));
        }
        else
        {
            Assert.Equal((0, ""), (c.Taken, c.Mappings));
            Assert.Contains(why, Assert.Single(c.Refused).Why);
        }
    }

    [Fact]
    public void A_file_keeps_its_good_lines_for_this_system_and_names_the_bad_ones_by_line()
    {
        // One character over the limit, so the name's length is the only thing wrong with its
        // line.
        string name = new('N', PadMappings.MaxName + 1);
        var c = PadMappings.Check(string.Join("\r\n",
            "# pads of a friend", "", Good, Id + "," + name + ",a:b0", Good.Replace("Linux", "Windows"), new string('x', PadMappings.MaxLine + 1), "garbage"), "Linux");
        Assert.Equal((1, 1), (c.Taken, c.OtherSystems));
        Assert.Equal(Good + "\n", c.Mappings);
        Assert.Equal(new[] { 4, 6, 7 }, c.Refused.Select(r => r.Line));
    }

    [WindowFact]
    public void A_game_started_with_a_damaged_file_plays_and_says_once_per_bad_line_what_it_refused()
    {
        using var dir = new TempDir();
        string profile = dir.File("p");
        Directory.CreateDirectory(profile);
        // The third line is 3000 times "0,", 6000 characters, which is refused for its length
        // before its content matters.
        File.WriteAllText(Path.Combine(profile, PadMappings.FileName), Good + "\n" + Id + ",Broken,a:zz\n" + string.Concat(Enumerable.Repeat("0,", 3000)) + "\n");
        var run = GameProcess.Run(["--screenshot", dir.File("s.png"), "--frames", "3", "--profile", profile, "--scene", "test"]);
        Assert.Equal(0, run.Exit);
        var log = File.ReadAllLines(Path.Combine(profile, "tallgrass.log")).Where(l => l.Contains(PadMappings.FileName)).ToList();
        // Two refusals and one summary; the good first line gets no entry of its own.
        Assert.Equal(3, log.Count);
        Assert.Contains("line 2 refused", log[0]);
        Assert.Contains("line 3 refused: longer than", log[1]);
        Assert.Contains("1 pad mappings taken, 2 lines refused", log[2]);

        // Not a file: said in one line, and the game still plays.
        File.Delete(Path.Combine(profile, PadMappings.FileName));
        // A folder under the file's name makes reading fail even for a user with full rights.
        Directory.CreateDirectory(Path.Combine(profile, PadMappings.FileName));
        run = GameProcess.Run(["--screenshot", dir.File("s.png"), "--frames", "3", "--profile", profile, "--scene", "test"]);
        Assert.Equal(0, run.Exit);
        Assert.Single(File.ReadAllLines(Path.Combine(profile, "tallgrass.log")), l => l.Contains(PadMappings.FileName + ": not read"));
    }
}
