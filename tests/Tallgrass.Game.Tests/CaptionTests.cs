using System.Numerics;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>Captions say what a sound is, by its name in the sound folder, and which way it came from.</summary>
public class CaptionTests
{
    [Theory]
    [InlineData("wolf_attack", "Wolf growls")]
    [InlineData("boar_hit", "Boar cries out")]
    [InlineData("human_death", "Hunter falls")]
    [InlineData("eat", "A bite taken")]
    [InlineData("attack", null)]
    [InlineData("BtnDown", null)]
    [InlineData("amb_wind", null)]
    [InlineData("_attack", null)]
    public void EachSoundThatMattersHasItsLine(string sound, string? caption) => Assert.Equal(caption, SoundCaptions.For(sound));

    [Theory]
    [InlineData(0f, 5f, "ahead")]
    [InlineData(0f, -5f, "behind you")]
    [InlineData(5f, 1f, "to your right")]
    [InlineData(-5f, -1f, "to your left")]
    public void TheDirectionIsSeenAlongTheCamera(float x, float z, string said)
    {
        // A camera looking along +Z, and one turned to look along +X: the same sound, a quarter turn apart.
        Assert.Equal(said, SoundCaptions.Direction(new Vector3(x, 3f, z), Vector3.UnitZ, Vector3.UnitX));
        Assert.Equal(said, SoundCaptions.Direction(new Vector3(z, 0f, -x), Vector3.UnitX, -Vector3.UnitZ));
    }
}
