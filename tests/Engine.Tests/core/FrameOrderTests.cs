/*
 * Checks the order in which engine systems run within each phase of a frame. The expected
 * sequences are compared with Runtime's InPhaseOrder, and the FrameOrder.Entries table is compared
 * by reflection with the phases each system overrides. Further tests show that the order of first
 * use has no influence and that a system added from outside lands before or after the engine's
 * own.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Audio;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.IK;
using Brackwater.Engine.Input;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.Core;

public class FrameOrderTests : EngineTest
{
    // The order a frame needs: input before all else; bodies integrate before shots follow them;
    // cutscenes pose before animation, tweens and effects follow the animated placement, IK
    // corrects last; the shot resolves before UI layout, and audio hears the final placement.
    public static TheoryData<FramePhases, Type[]> PhaseOrders => new()
    {
        { FramePhases.Begin, [typeof(InputSystem), typeof(NavSystem), typeof(UiSystem)] },
        { FramePhases.Fixed, [typeof(PhysicsWorld), typeof(CameraSystem), typeof(UiSystem)] },
        { FramePhases.Evaluate, [typeof(SequencerSystem), typeof(AnimationSystem), typeof(TweenSystem), typeof(ParticleSimulation), typeof(IKSystem)] },
        { FramePhases.Late, [typeof(CameraSystem), typeof(UiSystem), typeof(AudioSystem)] },
        { FramePhases.SceneActivated, [typeof(NavSystem)] },
    };

    [Theory]
    [MemberData(nameof(PhaseOrders))]
    public void EachPhaseCallsTheEngineSystemsInTheFrameOrder(FramePhases phase, Type[] expected)
    {
        // The whole sequence is compared, so a system that is missing or one too many in the phase
        // fails as surely as a swapped pair.
        var ran = Runtime.Current.InPhaseOrder(phase);
        Assert.Equal(expected, ran.Select(s => s.GetType()).ToArray());
    }

    [Fact]
    public void WhichSystemIsUsedFirstDoesNotChangeTheOrder()
    {
        // Touch the evaluate systems back to front, then build a second world touching them in a shuffle.
        var firstUse = new Func<EngineSystem>[]
        {
            () => Runtime.System<IKSystem>(),
            () => Runtime.System<ParticleSimulation>(),
            () => Runtime.System<TweenSystem>(),
            () => Runtime.System<AnimationSystem>(),
            () => Runtime.System<SequencerSystem>(),
        };
        // Runs from IK up to the sequencer, the reverse of the order expected in the Evaluate
        // phase, so an order taken from first use would show.
        foreach (var use in firstUse)
        {
            use();
        }

        var before = Runtime.Current.InPhaseOrder(FramePhases.Evaluate).Select(s => s.GetType()).ToArray();
        Runtime.Reset();
        // Touches tween, IK and animation, in that order, and leaves the other two alone. The full
        // sequence must still come out the same.
        firstUse[2]();
        firstUse[0]();
        firstUse[3]();
        var after = Runtime.Current.InPhaseOrder(FramePhases.Evaluate).Select(s => s.GetType()).ToArray();

        Assert.Equal(before, after);
        // Cuts the table down to the systems seen in this phase and keeps the table's order, so
        // the sequence is tied to the rows and not just equal in both worlds.
        Assert.Equal(FrameOrder.Entries.Select(e => e.System).Where(t => before.Contains(t)), before);
    }

    [Fact]
    public void EveryTableRowNamesThePhasesItsSystemActsIn()
    {
        // A system that overrides a phase its row leaves out would silently never be called there.
        foreach (var row in FrameOrder.Entries)
        {
            var declared = row.Phases;
            var overridden = FramePhases.None;
            foreach (var (phase, name) in new[]
            {
                (FramePhases.Begin, nameof(EngineSystem.BeginFrame)),
                (FramePhases.Fixed, nameof(EngineSystem.FixedStep)),
                (FramePhases.Evaluate, nameof(EngineSystem.Evaluate)),
                (FramePhases.Late, nameof(EngineSystem.LateFrame)),
                (FramePhases.SceneActivated, nameof(EngineSystem.SceneActivated)),
            })
            {
                // GetMethod finds the most derived version of the method, so its declaring type is
                // EngineSystem only when nothing below overrides it. The lookup needs a single
                // public method of that name, as an overload would make it ambiguous and throw.
                if (row.System.GetMethod(name)!.DeclaringType != typeof(EngineSystem))
                {
                    overridden |= phase;
                }
            }

            // Equality checks both directions: a phase overridden but not in the row fails, and so
            // does one in the row that is not overridden.
            Assert.True(declared == overridden, $"{row.System.Name}: the table says {declared}, the system acts in {overridden}");
        }
    }

    [Fact]
    public void EveryEngineSystemExistsFromTheStartOfAWorld()
    {
        foreach (var row in FrameOrder.Entries)
        {
            // Looks in AllSystems without asking for the system by type first, so a system made
            // only on request would not pass unnoticed.
            Assert.Contains(Runtime.AllSystems, s => s.GetType() == row.System);
        }
    }

    /// <summary>
    /// A system with a chosen order that counts its Evaluate calls, to show both where it stands
    /// and that it really runs.
    /// </summary>
    private sealed class Probe : EngineSystem
    {
        private readonly int _order;

        public Probe(int order) => _order = order;

        public int Calls { get; private set; }

        public override int Order => _order;

        public override void Evaluate() => Calls++;
    }

    /// <summary>
    /// The plain 250 has to end up behind the engine's systems just as AfterEngine does, so the
    /// named constants are not special cases.
    /// </summary>
    [Theory]
    [InlineData(FrameOrder.BeforeEngine, true)]
    [InlineData(FrameOrder.AfterEngine, false)]
    [InlineData(250, false)]
    public void SystemsFromOutsideRunBeforeOrAfterAllOfTheEngines(int order, bool first)
    {
        var probe = new Probe(order);
        Runtime.Add(probe);
        var evaluate = Runtime.Current.InPhaseOrder(FramePhases.Evaluate);

        // The engine's systems are already in the list, so holding the first or last place means
        // standing outside them all.
        Assert.Same(probe, first ? evaluate[0] : evaluate[^1]);
        Frames(2);
        // Two frames give two calls: Evaluate runs once per frame.
        Assert.Equal(2, probe.Calls);
    }
}
