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

namespace Brackwater.Engine;

/// <summary>
/// The engine's systems in the order they run, the one place that order is written. Every
/// world makes all of them when it is built; within each phase they run top to bottom.
/// Systems from outside the engine (the game's, a host's bot) run before all of these when
/// their <see cref="EngineSystem.Order"/> is negative, and after all of them otherwise.
/// </summary>
public static class FrameOrder
{
    /// <summary>Order of a system added from outside that must act before the input poll (a bot scripting input).</summary>
    public const int BeforeEngine = -1;

    /// <summary>Order of a system added from outside that runs after all the engine's systems in each phase.</summary>
    public const int AfterEngine = 0;

    public static IReadOnlyList<FrameOrderEntry> Entries { get; } =
    [
        // The frame begins with the devices' state, so everything after reads this frame's input.
        Row<InputSystem>(FramePhases.Begin, static d => new InputSystem(d.Input)),

        // Integration, contacts and trigger calls of each physics step.
        Row<PhysicsWorld>(FramePhases.Fixed, static _ => new PhysicsWorld()),

        // Marks the walkable map stale on activation; serves the agents' queued plans each frame.
        Row<NavSystem>(FramePhases.Begin | FramePhases.SceneActivated, static _ => new NavSystem()),

        // Cutscenes pose characters and pick shots before animation evaluates.
        Row<SequencerSystem>(FramePhases.Evaluate, static _ => new SequencerSystem()),

        // Brains timed to physics follow bodies after integration; the others resolve the shot
        // at the end of the frame before UI layout, so screen markers see this frame's view.
        Row<CameraSystem>(FramePhases.Fixed | FramePhases.Late, static _ => new CameraSystem()),

        Row<AnimationSystem>(FramePhases.Evaluate, static _ => new AnimationSystem()),

        // After animation: a tween moving an animated object has the last word.
        Row<TweenSystem>(FramePhases.Evaluate, static _ => new TweenSystem()),

        // After animation and tweens, so effects follow their objects' placement.
        Row<ParticleSimulation>(FramePhases.Evaluate, static _ => new ParticleSimulation()),

        // Routes the pointer after the input poll, runs its rectangle triggers per step, lays out at the end.
        Row<UiSystem>(FramePhases.Begin | FramePhases.Fixed | FramePhases.Late, static _ => new UiSystem()),

        // Corrects the evaluated pose: feet, look, hands.
        Row<IKSystem>(FramePhases.Evaluate, static _ => new IKSystem()),

        // Last of the frame: voices follow where sources and the listener ended up.
        Row<AudioSystem>(FramePhases.Late, static d => new AudioSystem(d.Audio)),
    ];

    private static FrameOrderEntry Row<T>(FramePhases phases, Func<EngineDevices, EngineSystem> create)
        where T : EngineSystem => new(typeof(T), phases, create);
}
