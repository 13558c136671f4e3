/*
 * Checks that the allocation profile charges bytes to the code that allocated them. Build sets up
 * components that allocate known amounts, Frames runs them, and Site and SiteDeclaredIn look their
 * tallies up in AllocationProfile.Top. The profile is shared static state, so the order counts:
 * switch it on, run warm-up frames, Clear, run the measured frames, switch it off, then read. Work
 * done by the assertions themselves then stays out of the figures.
 */
using System.Collections;

namespace Brackwater.Engine.Tests.Core;

public class AllocationProfileTests : EngineTest
{
    /// <summary>
    /// Even on purpose: a child toggled each frame is shown in exactly half of the frames, 5 of 10,
    /// whether it starts shown or hidden.
    /// </summary>
    private const int Measured = 10;

    /// <summary>Keeps a new buffer every frame.</summary>
    private sealed class Hoarder : Component
    {
        /// <summary>
        /// Room for 64 buffers is more than the 16 frames a test runs at most here (2 + 4 + 10), so
        /// the list never grows and adds no bytes of its own.
        /// </summary>
        public readonly List<byte[]> Kept = new(64);

        protected override void OnFrame() => Kept.Add(new byte[1000]);
    }

    /// <summary>Allocates nothing itself, but shows and hides a child every frame.</summary>
    private sealed class Switcher : Component
    {
        public SceneObject? Child;

        /// <summary>
        /// The child's OnEnabled runs inside this SetActive call, so its buffer is allocated while
        /// Switcher's hook is still running. That nesting is what the profile has to tell apart.
        /// </summary>
        protected override void OnFrame() => Child!.SetActive(!Child.ActiveSelf);
    }

    /// <summary>Allocates each time it is shown.</summary>
    private sealed class ShowCost : Component
    {
        public readonly List<byte[]> Kept = new(64);

        /// <summary>
        /// Five showings of 5000 bytes make about 25,000 in ten frames, against about 10,000 for
        /// Hoarder, which puts this type at the head of Top.
        /// </summary>
        protected override void OnEnabled() => Kept.Add(new byte[5000]);
    }

    private sealed class Idle : Component
    {
        public int Calls;

        protected override void OnFrame() => Calls++;
    }

    /// <summary>A routine that keeps a buffer each time it resumes.</summary>
    private sealed class Collector : Component
    {
        public readonly List<byte[]> Kept = new(64);

        protected override void OnStart() => StartRoutine(Collect());

        private IEnumerator Collect()
        {
            while (true)
            {
                Kept.Add(new byte[300]);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Gives null when the type has no tally among the first 100, which the tests read as "charged
    /// with nothing".
    /// </summary>
    private static AllocationProfile.Tally? Site(Type type)
    {
        foreach (var t in AllocationProfile.Top(100))
        {
            if (t.Site == type)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds a routine through the class that encloses its generated iterator type, as that type
    /// cannot be named in code. The first match is enough because Collector has one iterator.
    /// </summary>
    private static AllocationProfile.Tally? SiteDeclaredIn(Type owner)
    {
        foreach (var t in AllocationProfile.Top(100))
        {
            if (t.Site.DeclaringType == owner)
            {
                return t;
            }
        }

        return null;
    }

    private static void Build()
    {
        new SceneObject("Hoarder").AddComponent<Hoarder>();
        new SceneObject("Idle").AddComponent<Idle>();
        new SceneObject("Collector").AddComponent<Collector>();
        var child = new SceneObject("Child");
        child.AddComponent<ShowCost>();
        var switcher = new SceneObject("Switcher").AddComponent<Switcher>();
        // Has to be set before the first frame, since Switcher.OnFrame uses Child without a null
        // check.
        switcher.Child = child;
    }

    [Fact]
    public void EachSiteIsChargedWithWhatItAllocatedItselfAndInHowManyFrames()
    {
        Build();
        Frames(2);

        // First profiled frames make the entries (and the child's first showings grow engine
        // lists once); counting starts clean after them.
        AllocationProfile.Enabled = true;
        Frames(4);
        AllocationProfile.Clear();
        Frames(Measured);
        AllocationProfile.Enabled = false;

        Assert.Equal(Measured, AllocationProfile.Frames);
        var hoarder = Site(typeof(Hoarder));
        Assert.NotNull(hoarder);
        // The slack of 100 bytes a frame covers the array's header and padding on top of its 1000
        // bytes: 10,000 to 11,000 over ten frames.
        Assert.InRange(hoarder!.Bytes, 1000 * Measured, 1100 * Measured);
        Assert.Equal(Measured, hoarder.Frames);

        // Shown every other frame; the switcher that showed it is not charged for it.
        var shown = Site(typeof(ShowCost));
        Assert.NotNull(shown);
        Assert.Equal(Measured / 2, shown!.Frames);
        Assert.InRange(shown.Bytes, 5000 * (Measured / 2), 5100 * (Measured / 2));
        Assert.Null(Site(typeof(Switcher)));
        Assert.Null(Site(typeof(Idle)));

        // A routine is named by its body, which the compiler nests in the owner's class.
        var routine = SiteDeclaredIn(typeof(Collector));
        Assert.NotNull(routine);
        Assert.InRange(routine!.Bytes, 300 * Measured, 400 * Measured);
        Assert.StartsWith("AllocationProfileTests.Collector.", AllocationProfile.SiteName(routine.Site), StringComparison.Ordinal);

        Assert.Equal(typeof(ShowCost), AllocationProfile.Top(1)[0].Site);
    }

    [Fact]
    public void AWarmedUpProfileAllocatesNothingOfItsOwn()
    {
        new SceneObject("Idle").AddComponent<Idle>();
        new SceneObject("Switcher").AddComponent<Switcher>().Child = new SceneObject("Child");
        Frames(2);
        AllocationProfile.Enabled = true;
        Frames(2);
        AllocationProfile.Clear();

        // This counter covers the calling thread alone, so allocations on other test threads do
        // not disturb the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AllocationProfile.Enabled = false;

        Assert.Equal(0, allocated);
        Assert.Equal(60, AllocationProfile.Frames);
        // Idle and Switcher ran in all 60 frames, yet a site that allocated no bytes since Clear
        // is not listed.
        Assert.Empty(AllocationProfile.Top(10));
    }

    [Fact]
    public void OffItRecordsNothingAndAResetSwitchesItOff()
    {
        Build();
        Frames(Measured);
        Assert.Empty(AllocationProfile.Top(10));
        Assert.Equal(0, AllocationProfile.Frames);

        AllocationProfile.Enabled = true;
        Frames(1);
        Assert.NotEmpty(AllocationProfile.Top(10));
        Runtime.Reset();
        Assert.False(AllocationProfile.Enabled);
        Assert.Empty(AllocationProfile.Top(10));
    }
}
