/*
 * Checks when component hooks run as scenes load, objects are shown, hidden or destroyed, and
 * systems are added in mid-frame. Recorder writes its hooks to a shared list that the tests
 * compare with an exact sequence, and small helper components and systems provoke the special
 * cases. LoadCodeScene runs a first frame itself, so start and frame entries are there before a
 * test calls Frames.
 */
using System.Collections;
using Brackwater.Engine;

namespace Brackwater.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders, so that the order between different objects can be seen as
        /// well.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Stays "?" until the caller sets it, so hooks that run inside AddComponent are logged
        /// under "?".
        /// </summary>
        public string Id = "?";

        protected override void OnCreated() => Calls.Add(Id + ":created");

        protected override void OnEnabled() => Calls.Add(Id + ":enabled");

        protected override void OnDisabled() => Calls.Add(Id + ":disabled");

        protected override void OnStart() => Calls.Add(Id + ":start");

        protected override void OnFrame() => Calls.Add(Id + ":frame");

        protected override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    private sealed class SelfHider : Component
    {
        public int Enables;

        /// <summary>
        /// Runs between creation and enabling, so the object is hidden again before OnEnabled would
        /// be called.
        /// </summary>
        protected override void OnCreated() => Object.SetActive(false);

        protected override void OnEnabled() => Enables++;
    }

    /// <summary>
    /// The list is static and xUnit makes a new instance per test, so this keeps entries of one
    /// test out of the next.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void SceneLoadCreatesAndEnablesEveryObjectBeforeAnyStartAndStartsBeforeFirstFrame()
    {
        LoadCodeScene("S", b =>
        {
            b.CreateObject("A").AddComponent<Recorder>().Id = "a";
            b.CreateObject("B").AddComponent<Recorder>().Id = "b";
        });
        // The second frame for these objects, as loading ran the first. That is why a:frame and
        // b:frame each appear twice below.
        Frames(1);
        Assert.Equal<string>(
            ["a:created", "a:enabled", "b:created", "b:enabled", "a:start", "b:start", "a:frame", "b:frame", "a:frame", "b:frame"],
            Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectIsCreatedOnlyWhenFirstShownAndEnabledEachTime()
    {
        SceneObject? obj = null;
        LoadCodeScene("S", b =>
        {
            obj = b.CreateObject("A");
            obj.AddComponent<Recorder>().Id = "a";
            obj.SetActive(false);
        });
        // Even creation waits for a hidden object, so the list is still empty after the load.
        Assert.Empty(Recorder.Calls);
        // Hidden, shown, hidden, shown gives one creation but two enables, since creation happens
        // on the first showing alone.
        obj!.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal<string>(["a:created", "a:enabled", "a:disabled", "a:enabled"], Recorder.Calls);
    }

    [Fact]
    public void ObjectHidingItselfWhenCreatedIsNotEnabledUntilShown()
    {
        SceneObject? obj = null;
        LoadCodeScene("S", b =>
        {
            obj = b.CreateObject("Activity");
            obj.AddComponent<SelfHider>();
        });
        var hider = obj!.GetComponent<SelfHider>()!;
        Assert.False(obj.ActiveSelf);
        Assert.Equal(0, hider.Enables);
        obj.SetActive(true);
        Assert.Equal(1, hider.Enables);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndDestroyMarksEverythingGone()
    {
        SceneObject? parent = null;
        SceneObject? child = null;
        LoadCodeScene("S", b =>
        {
            parent = b.CreateObject("P");
            child = b.CreateObject("C");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Recorder>().Id = "c";
        });
        parent!.SetActive(false);
        Assert.False(child!.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag set; only ActiveInHierarchy takes the
        // parents into account.
        Assert.True(child.ActiveSelf);
        // The child was already disabled through its parent, so destroying adds c:destroyed
        // without a second c:disabled.
        Objects.Destroy(parent);
        Assert.True(child.IsDestroyed);
        Assert.False(child.IsAlive());
        Assert.Equal<string>(["c:created", "c:enabled", "c:start", "c:frame", "c:disabled", "c:destroyed"], Recorder.Calls);
        Assert.Null(Objects.FindFirst<Recorder>(includeInactive: true));
    }

    [Fact]
    public void ComponentAddedDuringFrameIsCreatedAtOnceAndStartsBeforeItsFirstFrame()
    {
        // Spawner acts in the frame that loading runs. The new component still starts in that
        // frame, but its first OnFrame comes in the next one.
        LoadCodeScene("S", b => b.CreateObject("A").AddComponent<Spawner>());

        // Created and enabled run inside AddComponent, before the caller sets fields.
        Assert.Equal<string>(["?:created", "?:enabled", "late:start"], Recorder.Calls);
        Frames(1);
        Assert.Equal<string>(["?:created", "?:enabled", "late:start", "late:frame"], Recorder.Calls);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Keeps the spawner to a single object; without it the second frame would add another and
        /// lengthen the expected list.
        /// </summary>
        private bool _done;

        protected override void OnFrame()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            var o = new SceneObject("Late");
            o.AddComponent<Recorder>().Id = "late";
        }
    }

    [Fact]
    public void ErrorInOneFrameCallIsLoggedAndOthersStillRun()
    {
        LoadCodeScene("S", b =>
        {
            b.CreateObject("Bad").AddComponent<Thrower>();
            b.CreateObject("Good").AddComponent<Recorder>().Id = "g";
        });
        Frames(1);
        Assert.Contains(Lines, l => l.StartsWith("error: frame of Thrower on 'Bad'"));
        // Good comes after Bad in the scene, so its frame entry shows that the walk went on past
        // the exception.
        Assert.Contains("g:frame", Recorder.Calls);
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Seeker : Component
    {
        public Recorder? Found;

        /// <summary>
        /// Runs while the scene is still waking. Objects wake in scene order, so the recorder it
        /// finds further down has not had its own OnCreated yet.
        /// </summary>
        protected override void OnCreated() => Found = Objects.FindFirst<Recorder>();
    }

    [Fact]
    public void HooksRunningWhileASceneWakesSeeObjectsFurtherDownIt()
    {
        Seeker? seeker = null;
        LoadCodeScene("S", b =>
        {
            seeker = b.CreateObject("First").AddComponent<Seeker>();
            b.CreateObject("Later").AddComponent<Recorder>().Id = "later";
        });
        Assert.NotNull(seeker!.Found);
        Assert.Equal("later", seeker.Found!.Id);
    }

    private sealed class Counter : EngineSystem
    {
        public int Frames;

        /// <summary>
        /// Lies between Maker at -100 and TailSystem at 10, so the new system is inserted ahead of
        /// one that has yet to run in the phase.
        /// </summary>
        public override int Order => -50;

        public override void BeginFrame() => Frames++;
    }

    private sealed class Maker : EngineSystem
    {
        public override int Order => -100;

        /// <summary>
        /// Called each frame, but AddOnce makes the counter the first time only.
        /// </summary>
        public override void BeginFrame() => Runtime.AddOnce<Counter>();
    }

    [Fact]
    public void ASystemMadeDuringAPhaseDoesNotMakeOthersRunTwice()
    {
        var tail = Runtime.AddOnce<TailSystem>();
        Runtime.AddOnce<Maker>();
        Frames(1);
        // Inserting the counter in mid-phase shifts the tail's place, and the tail must still be
        // called exactly once.
        Assert.Equal(1, tail.Frames);
        Frames(1);
        Assert.Equal(2, tail.Frames);
        // One call after two frames: the counter was made during the first and takes part from the
        // second.
        Assert.Equal(1, Runtime.System<Counter>().Frames);
    }

    private sealed class TailSystem : EngineSystem
    {
        public int Frames;

        public override int Order => 10;

        public override void BeginFrame() => Frames++;
    }
}
