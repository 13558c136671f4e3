/*
 * Checks SceneEvent, which holds designer calls, bound by operation name with a constant argument,
 * and listeners added as delegates. AddCall looks up the operation on the target and returns the
 * event, so calls can be chained; a name or argument that does not match fails there and not in
 * Invoke. Most tests bind to a Target, whose methods write what they received to Got, so the list
 * shows both the order and the values.
 */
using Brackwater.Engine;
using Brackwater.Engine.Events;

namespace Brackwater.Engine.Tests.Core;

public class SceneEventTests : EngineTest
{
    private sealed class Target : Component
    {
        public readonly List<string> Got = new();

        public void NoArg() => Got.Add("none");

        public void TakesInt(int v) => Got.Add("int " + v);

        /// <summary>
        /// The invariant culture keeps the decimal point, so 0.5 reads the same on a machine whose
        /// own culture writes a comma.
        /// </summary>
        public void TakesFloat(float v) => Got.Add("float " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void TakesString(string v) => Got.Add("string " + v);

        public void TakesBool(bool v) => Got.Add("bool " + v);

        public void TakesTransform(Transform t) => Got.Add("transform " + t.Name);

        public float Speed { get; set; }
    }

    private static Target NewTarget() => new SceneObject("T").AddComponent<Target>();

    [Fact]
    public void DesignerCallsRunInOrderWithTheirConstantsThenListeners()
    {
        var t = NewTarget();
        var ev = new SceneEvent()
            .AddCall(t, "NoArg")
            .AddCall(t, "TakesInt", EventArgument.Of(3))
            .AddCall(t, "TakesFloat", EventArgument.Of(0.5f))
            .AddCall(t, "TakesString", EventArgument.Of("hi"))
            .AddCall(t, "TakesBool", EventArgument.Of(true))
            .AddCall(t, "TakesTransform", EventArgument.OfObject(new SceneObject("Spot").Transform));
        ev.AddListener(() => t.Got.Add("listener"));
        ev.Invoke();
        Assert.Equal<string>(["none", "int 3", "float 0.5", "string hi", "bool True", "transform Spot", "listener"], t.Got);
    }

    [Fact]
    public void ObjectTargetAndPropertySetterAreOperationsToo()
    {
        var t = NewTarget();
        // A property is named without any prefix, and its setter takes the constant. The second
        // call still runs although the first has just switched off the object its target sits on.
        new SceneEvent().AddCall(t.Object, "SetActive", EventArgument.Of(false)).AddCall(t, "Speed", EventArgument.Of(2f)).Invoke();
        Assert.False(t.Object.ActiveSelf);
        Assert.Equal(2f, t.Speed);
    }

    [Fact]
    public void RemovingListenersLeavesDesignerCallsAlone()
    {
        var t = NewTarget();
        var ev = new SceneEvent().AddCall(t, "NoArg");
        Action l = () => t.Got.Add("l");
        ev.AddListener(l);
        ev.AddListener(l);
        // The same delegate was added twice and one removal takes away one entry, so the next
        // Invoke still logs a single "l".
        ev.RemoveListener(l);
        ev.Invoke();
        Assert.Equal<string>(["none", "l"], t.Got);
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal<string>(["none", "l", "none"], t.Got);
    }

    /// <summary>
    /// The cases are an unknown name, an argument of the wrong type, an argument for an operation
    /// that takes none, and no argument for one that needs a string.
    /// </summary>
    [Theory]
    [InlineData("Missing", EventArgumentKind.None, "has no public operation 'Missing'")]
    [InlineData("TakesInt", EventArgumentKind.String, "does not take a string argument")]
    [InlineData("NoArg", EventArgumentKind.Int, "does not take a int argument")]
    [InlineData("TakesString", EventArgumentKind.None, "does not take no argument")]
    public void BadCallsFailAtBindTimeWithAClearMessage(string op, EventArgumentKind kind, string expected)
    {
        var t = NewTarget();
        var arg = kind switch
        {
            EventArgumentKind.String => EventArgument.Of("x"),
            EventArgumentKind.Int => EventArgument.Of(1),
            _ => EventArgument.None,
        };
        var e = Assert.Throws<EventBindingException>(() => new SceneEvent().AddCall(t, op, arg));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void InvokeAllocatesNothing()
    {
        var t = NewTarget();
        int count = 0;
        var ev = new SceneEvent().AddCall(t, "TakesInt", EventArgument.Of(1)).AddCall(t, "NoArg");
        ev.AddListener(() => count++);
        t.Got.Capacity = 4096;
        ev.Invoke();
        t.Got.Clear();
        // The methods on Target build strings, which would count as allocation, so the measured
        // event calls a Transform operation and a listener that only adds to a counter.
        var quiet = new SceneEvent().AddCall(t.Object.Transform, "SetAsLastSibling");
        quiet.AddListener(() => count++);

        // Let the runtime finish compiling the call path before measuring.
        for (int i = 0; i < 2000; i++)
        {
            quiet.Invoke();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            quiet.Invoke();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One Invoke of the first event, 2000 to warm up and 1000 measured each ran the counting
        // listener once, which proves that the measured calls did their work.
        Assert.Equal(3001, count);
    }

    [Fact]
    public void CallsOnDestroyedTargetsAreSkipped()
    {
        var t = NewTarget();
        var ev = new SceneEvent().AddCall(t, "NoArg");
        Objects.Destroy(t.Object);
        ev.Invoke();
        // No frame has run since Destroy, so the target counts as gone at once. Got can still be
        // read because the Target remains an ordinary managed object.
        Assert.Empty(t.Got);
    }
}
