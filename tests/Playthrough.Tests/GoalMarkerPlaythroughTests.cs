/*
 * Lets the bot play Level1 and checks which goals were marked, in what order, and how their
 * distance labels ran. The host calls Watch.Sample as its frame callback; the watch only gathers,
 * and the test asserts on its totals once the run has ended. A marker that is active but faded out
 * is treated as not shown.
 */
using Brackwater.Engine;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The goal markers of a story level as the bot plays it through, sampled every frame.</summary>
public class GoalMarkerPlaythroughTests() : BootedRunTest("markers")
{
    private const int FrameBudget = 20000;

    // Frames a marker may take to fade once a conversation has the screen.
    private const int FadeFrames = 20;

    private sealed class Watch
    {
        /// <summary>The goals whose markers were seen, in order, each once per showing.</summary>
        public readonly List<string> Goals = new();

        /// <summary>Per goal: the largest and the last distance its label showed, and whether it was seen over its goal.</summary>
        public readonly Dictionary<string, (int First, int Last, bool OverIt)> Labels = new();

        public int FramesOverDialogue;
        private int _talkingFrames;

        public void Sample()
        {
            var system = HudNavigationSystem.Instance;
            if (system is null)
            {
                return;
            }

            bool talking = DialogueManager.Instance is { isDialoging: true };
            // Dialogue frames in a row, back to zero on the first frame without one, so each
            // conversation gets its own fade allowance: a marker still visible counts against it
            // from the 21st frame.
            _talkingFrames = talking ? _talkingFrames + 1 : 0;
            float groupAlpha = system.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            for (int i = 0; i < system.Transform.ChildCount; i++)
            {
                var child = system.Transform.GetChild(i).Object;
                if (!child.ActiveInHierarchy || child.GetComponent<ScreenMarker>() is not { Target: { } target } marker)
                {
                    continue;
                }

                // The two alphas multiply as nested canvas groups do, and a missing group counts
                // as fully opaque: 0.5 over 0.01 gives 0.005, which is hidden.
                float alpha = groupAlpha * (child.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
                if (alpha <= 0.01f)
                {
                    continue;
                }

                FramesOverDialogue += _talkingFrames > FadeFrames ? 1 : 0;
                string goal = target.Object.Name;
                // Only the latest entry is compared, so a marker that blinks out and returns adds
                // nothing, while going back to an earlier goal adds it again. Two markers visible
                // together would alternate here and lengthen the list each frame, which the test's
                // exact order rejects.
                if (Goals.Count == 0 || Goals[^1] != goal)
                {
                    Goals.Add(goal);
                }

                if (marker.ShownMetres >= 0)
                {
                    // A negative distance never gets here. Labels of 18, 20 and then 2 leave First
                    // at 20 and Last at 2; OverIt stays true once a labelled frame had the marker
                    // on screen.
                    var seen = Labels.TryGetValue(goal, out var s) ? s : (First: marker.ShownMetres, Last: 0, OverIt: false);
                    Labels[goal] = (Math.Max(seen.First, marker.ShownMetres), marker.ShownMetres, seen.OverIt || marker.OnScreen);
                }
            }
        }
    }

    [Fact]
    public void TheMorningWalksMarkersLeadToTheFountainThenToMirasDoorAndHideForTheTalk()
    {
        var options = Boot("--scene", "Level1", "--headless", "--frames", FrameBudget.ToString(System.Globalization.CultureInfo.InvariantCulture), "--set", "Activity=0", "--set", "UnlockLevel=0", "--autoplay");
        var watch = new Watch();
        HeadlessHost.Run(options, watch.Sample);

        Assert.True(Runtime.TryGetSystem<Brackwater.Autoplay.AutoplayBot>() is { Completed: true }, "the bot did not finish the level");
        Assert.Equal(["Fountain", "MeetMira"], watch.Goals);
        foreach (var goal in watch.Goals)
        {
            var (first, last, overIt) = watch.Labels[goal];
            Assert.True(first >= 15, $"{goal}: the walk there should start far off, the label said {first} m");
            Assert.InRange(last, 0, 3);
            Assert.True(overIt, $"{goal}: the marker was never over its goal on the way");
        }

        Assert.Equal(0, watch.FramesOverDialogue);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
