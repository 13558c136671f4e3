namespace Brackwater.Engine.Tests.Core;

public class TriggerTrackerTests
{
    /// <summary>
    /// Runs steps written as "1-2 3-4 | 1-2 | ..." (the pairs reported in each step, in report
    /// order; "!3" forgets member 3 before that step's reports) and writes what each step gave as
    /// "-a-b" exits then "+a-b" enters, in delivery order, steps joined by " | ".
    /// </summary>
    private static string Run(string steps)
    {
        var tracker = new TriggerTracker<(int A, int B)>(4);
        var dropped = new List<(int A, int B)>();
        var outcome = new List<string>();
        foreach (var step in steps.Split('|'))
        {
            var said = new List<string>();
            foreach (var word in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word[0] == '!')
                {
                    tracker.Forget(int.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture), dropped);
                    foreach (var (a, b) in dropped)
                    {
                        said.Add($"x{a}-{b}");
                    }

                    continue;
                }

                var ids = word.Split('-');
                int first = int.Parse(ids[0], System.Globalization.CultureInfo.InvariantCulture);
                int second = int.Parse(ids[1], System.Globalization.CultureInfo.InvariantCulture);
                tracker.Touch(first, second, (first, second));
            }

            tracker.EndStep();
            foreach (var (a, b) in tracker.Exits)
            {
                said.Add($"-{a}-{b}");
            }

            foreach (var (a, b) in tracker.Enters)
            {
                said.Add($"+{a}-{b}");
            }

            outcome.Add(string.Join(' ', said));
        }

        return string.Join(" | ", outcome);
    }

    [Theory]
    // A pair that stays touching enters once and exits once when it parts.
    [InlineData("1-2 | 1-2 | 1-2 | ", "+1-2 |  |  | -1-2")]
    // The same pair named twice, or with its members swapped, is one pair; its exit carries
    // what was first reported in the last step it touched.
    [InlineData("1-2 2-1 1-2 | 2-1 1-2 | ", "+1-2 |  | -2-1")]
    // Enters come in report order; exits in the order their pairs began, not the order of this step.
    [InlineData("5-6 1-2 3-4 | 3-4 | ", "+5-6 +1-2 +3-4 | -5-6 -1-2 | -3-4")]
    // A step that parts one pair and joins another reports both, the exit first.
    [InlineData("1-2 | 2-3 | 2-3 1-2", "+1-2 | -1-2 +2-3 | +1-2")]
    // Parting and meeting again is a second enter.
    [InlineData("1-2 |  | 1-2", "+1-2 | -1-2 | +1-2")]
    // Forgetting a member hands back its touching pairs at once and keeps its partners' other pairs.
    [InlineData("1-2 2-3 3-4 | !2 3-4 | ", "+1-2 +2-3 +3-4 | x1-2 x2-3 | -3-4")]
    // A forgotten pair that is still touching enters again, as if new.
    [InlineData("1-2 | !1 1-2 | 1-2", "+1-2 | x1-2 +1-2 | ")]
    // Forgetting a member with no pairs changes nothing.
    [InlineData("1-2 | !7 1-2", "+1-2 | ")]
    public void Steps_report_each_pair_once_when_it_begins_and_once_when_it_ends(string steps, string expected) =>
        Assert.Equal(expected, Run(steps));

    [Fact]
    public void Clear_forgets_every_pair_without_reporting_exits()
    {
        var tracker = new TriggerTracker<int>(4);
        tracker.Touch(1, 2, 12);
        tracker.EndStep();
        tracker.Clear();
        Assert.Empty(tracker.Enters);
        tracker.Touch(1, 2, 12);
        tracker.EndStep();
        Assert.Empty(tracker.Exits);
        Assert.Equal([12], tracker.Enters);
    }
}
