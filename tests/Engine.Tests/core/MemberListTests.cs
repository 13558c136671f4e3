/*
 * Checks the lists of live members that the engine walks, using mesh renderers and a per-frame
 * component. The tests take members out by disabling, hiding or destroying them, also in the
 * middle of a walk, and check that the others stay listed and are called once. Members that return
 * join at the end, and leaving and rejoining must not allocate.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Core;

public class MemberListTests : EngineTest
{
    public enum Stop
    {
        ComponentDisabled,
        ObjectHidden,
        ParentHidden,
        Destroyed,
    }

    /// <summary>
    /// Compares references, so it asks for this very renderer. Count is just the bound of the walk
    /// here; the tests take the number of live members from LiveCount.
    /// </summary>
    private static bool Listed(MeshRenderer r)
    {
        var list = RenderWorld.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], r))
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [InlineData(Stop.ComponentDisabled, true)]
    [InlineData(Stop.ObjectHidden, true)]
    [InlineData(Stop.ParentHidden, true)]
    [InlineData(Stop.Destroyed, false)]
    public void AComponentIsListedExactlyWhileItIsLive(Stop how, bool comesBack)
    {
        MeshRenderer? first = null, second = null, third = null;
        SceneObject? parent = null;
        LoadCodeScene("S", b =>
        {
            parent = b.CreateObject("Parent");
            var child = b.CreateObject("Child");
            // Puts just the second renderer under Parent, so hiding the parent leaves the first
            // and third listed.
            child.Transform.SetParent(parent.Transform);
            first = b.CreateObject("First").AddComponent<MeshRenderer>();
            second = child.AddComponent<MeshRenderer>();
            third = b.CreateObject("Third").AddComponent<MeshRenderer>();
        });
        Assert.True(Listed(second!));

        // Turns each way of leaving into one switch: false takes the second renderer out, true
        // tries to bring it back. The last arm stands for Destroyed.
        Action<bool> live = how switch
        {
            Stop.ComponentDisabled => on => second!.Enabled = on,
            Stop.ObjectHidden => on => second!.Object.SetActive(on),
            Stop.ParentHidden => on => parent!.SetActive(on),
            _ => on => DestroyWhenOff(second!, on),
        };
        live(false);
        Frames(1);

        Assert.False(Listed(second!));
        Assert.True(Listed(first!) && Listed(third!), "the others must stay listed");
        Assert.Equal(2, RenderWorld.MeshRenderers.LiveCount);

        live(true);
        Frames(1);
        Assert.Equal(comesBack, Listed(second!));
        // Three renderers again if the second came back, or still two after it was destroyed.
        Assert.Equal(comesBack ? 3 : 2, RenderWorld.MeshRenderers.LiveCount);
    }

    /// <summary>
    /// Does nothing when asked to switch on, since a destroyed object cannot return. That is why
    /// the Destroyed row expects comesBack to be false.
    /// </summary>
    private static void DestroyWhenOff(Component c, bool on)
    {
        if (!on)
        {
            Objects.Destroy(c.Object);
        }
    }

    private sealed class Ticker : Component
    {
        public static readonly List<string> Calls = new();
        public Ticker? DisableOnFrame;

        protected override void OnFrame()
        {
            Calls.Add(Object.Name);
            if (DisableOnFrame is not null)
            {
                DisableOnFrame.Enabled = false;
                // Cleared after use so that the target is disabled once. Otherwise T1 would switch
                // T0 off again in the second frame, before T0 at the end had its turn.
                DisableOnFrame = null;
            }
        }
    }

    [Fact]
    public void LeavingDuringAWalkNeitherSkipsNorRepeatsTheOthers()
    {
        Ticker.Calls.Clear();
        var t = new Ticker[5];
        LoadCodeScene("S", b =>
        {
            for (int i = 0; i < t.Length; i++)
            {
                t[i] = b.CreateObject("T" + i).AddComponent<Ticker>();
            }
        });
        // Loading already ran a frame that called the tickers, so those entries are dropped before
        // the measured walk.
        Ticker.Calls.Clear();
        // T1 takes out one already called (T0) and T2 one still to come (T3).
        t[1].DisableOnFrame = t[0];
        t[2].DisableOnFrame = t[3];
        Frames(1);
        // T0 runs before T1 disables it, and T2 disables T3 before its turn, which leaves T0, T1,
        // T2, T4 for this frame.
        Assert.Equal(["T1", "T2", "T4"], Ticker.Calls.Skip(1));
        Assert.Equal("T0", Ticker.Calls[0]);

        Ticker.Calls.Clear();
        t[0].Enabled = true;
        Frames(1);
        // A member that comes back joins at the end, behind those that stayed.
        Assert.Equal(["T1", "T2", "T4", "T0"], Ticker.Calls);
    }

    [Fact]
    public void LeavingAndJoiningAgainAllocatesNothing()
    {
        SceneObject? warm = null, measured = null;
        LoadCodeScene("S", b =>
        {
            warm = b.CreateObject("Warm");
            measured = b.CreateObject("Measured");
            foreach (var o in new[] { warm, measured })
            {
                o.AddComponent<MeshRenderer>();
                o.AddComponent<Ticker>();
            }
        });
        // Hiding both and running a frame settles the lists, and showing one again goes through
        // the joining path once before measuring starts.
        warm!.SetActive(false);
        measured!.SetActive(false);
        Frames(1);
        warm.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        measured.SetActive(true);
        measured.SetActive(false);
        // Ends shown, so both renderers are live and LiveCount is 2 below.
        measured.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(2, RenderWorld.MeshRenderers.LiveCount);
    }
}
