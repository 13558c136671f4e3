/*
 * Checks that a loop reader fills chunks of the caller's size from a clip as one endless stream.
 * Each test starts a new reader at 1000 samples a second, so one millisecond is one sample.
 */
using Brackwater.Engine.Audio;

namespace Brackwater.Engine.Tests.Audio;

public class LoopReaderTests
{
    // Chunk sizes smaller than, equal to, not dividing and larger than the loop.
    [Theory]
    [InlineData(10, 3)]
    [InlineData(10, 10)]
    [InlineData(7, 4)]
    [InlineData(5, 12)]
    public void ChunksJoinIntoTheLoopRepeatedWithoutAGapOrARepeat(int length, int chunkSize)
    {
        // Samples count from 1, so a slot left at zero can't pass for clip data.
        var pcm = Enumerable.Range(1, length).Select(i => (short)i).ToArray();
        var reader = new LoopReader();
        reader.Start(pcm, 0, 1000);
        var heard = new List<short>();
        var chunk = new short[chunkSize];
        for (int i = 0; i < 9; i++)
        {
            reader.Read(chunk);
            heard.AddRange(chunk);
        }

        for (int i = 0; i < heard.Count; i++)
        {
            Assert.Equal(pcm[i % length], heard[i]);
        }
    }

    /// <summary>
    /// Each sample equals its index, so the chunk shows the position read: 0.013 s is sample 13,
    /// which wraps in a clip of 10 to sample 3.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.004, 4)]
    [InlineData(0.013, 3)]
    public void ReadingStartsWhereTheVoiceStands(double seconds, int first)
    {
        var pcm = Enumerable.Range(0, 10).Select(i => (short)i).ToArray();
        var reader = new LoopReader();
        reader.Start(pcm, seconds, 1000);
        var chunk = new short[2];
        reader.Read(chunk);
        Assert.Equal(new[] { (short)first, (short)((first + 1) % 10) }, chunk);
    }

    [Fact]
    public void AnEmptyClipGivesSilence()
    {
        var reader = new LoopReader();
        reader.Start([], 1, 1000);
        // Starts non-zero, so the reader has to write the silence itself.
        var chunk = new short[] { 5, 5 };
        reader.Read(chunk);
        Assert.Equal(new short[] { 0, 0 }, chunk);
    }
}
