/*
 * Checks clip weights and transform keys without running a director: clips and tracks are built in
 * memory and asked for their value at a given time. The easing test needs a lone clip, while the
 * cross-fade test puts two clips in a track and calls Prepare before it reads any weight.
 */
using Brackwater.Engine.Sequencer;

namespace Brackwater.Engine.Tests.Sequencer;

public class CutsceneClipTests : EngineTest
{
    private sealed class Track : CutsceneTrack
    {
        /// <summary>
        /// These tests only order and weigh clips, so a request for a mixer fails loudly.
        /// </summary>
        public override TrackMixer CreateMixer() => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(-0.1, 0f)]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 0.5f)]
    [InlineData(1.0, 1f)]
    [InlineData(1.75, 0.5f)]
    [InlineData(2.0, 0f)]
    [InlineData(2.1, 0f)]
    public void EaseInAndOutRampTheWeight(double time, float expected)
    {
        // Each ramp lasts 0.5 s, so 0.25 s in gives 0.25 / 0.5 = 0.5, and 1.75 s gives (2 - 1.75)
        // / 0.5 = 0.5. Times outside the clip weigh 0.
        var clip = new CutsceneClip { Start = 0f, Duration = 2f, EaseIn = 0.5f, EaseOut = 0.5f };
        Assert.Equal(expected, clip.WeightAt(time), 4);
    }

    [Theory]
    [InlineData(1.2, 0.8f, 0.2f)]
    [InlineData(1.5, 0.5f, 0.5f)]
    [InlineData(1.7, 0.3f, 0.7f)]
    public void OverlappingClipsCrossFadeAcrossTheOverlap(double time, float first, float second)
    {
        var track = new Track();
        var b = new CutsceneClip { Start = 1f, Duration = 2f };
        var a = new CutsceneClip { Start = 0f, Duration = 2f };
        // The later clip goes in first, so finding a at index 0 shows that Prepare sorts by start.
        track.Clips.Add(b);
        track.Clips.Add(a);
        track.Prepare();

        Assert.Same(a, track.Clips[0]);
        // The clips share 1 s to 2 s. At 1.2 s the second has risen to (1.2 - 1) / 1 = 0.2 and the
        // first has dropped to 0.8.
        Assert.Equal(first, a.WeightAt(time), 4);
        Assert.Equal(second, b.WeightAt(time), 4);
        Assert.Equal(1f, a.WeightAt(time) + b.WeightAt(time), 4);
    }

    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(0.5, 1f)]
    [InlineData(1.5, 3f)]
    [InlineData(9.0, 4f)]
    public void TransformKeysInterpolateAndHoldTheirEnds(double time, float x)
    {
        var track = new TransformTrack();
        // At 1.5 s the time is half way from 0.5 to 2.5, so x is 1 + (5 - 1) * 0.5 = 3. Before the
        // first key x stays 1, and after the last it stays 4.
        track.Key(0.5f, new Vector3(1, 0, 0), Vector3.Zero).Key(2.5f, new Vector3(5, 0, 0), Vector3.Zero).Key(3f, new Vector3(4, 0, 0), Vector3.Zero);
        Assert.True(track.Sample(time, out var p, out _));
        Assert.Equal(x, p.X, 4);
    }
}
