namespace Brackwater.Engine.Cameras;

/// <summary>When a brain moves its output camera.</summary>
public enum CameraUpdateTiming
{
    /// <summary>In every physics step (for shots that follow bodies moved by physics).</summary>
    FixedStep,

    /// <summary>Once at the end of every frame, after animation.</summary>
    LateFrame,

    /// <summary>
    /// Watches the live shot's target: while it only moves inside physics steps the brain
    /// updates in physics steps, otherwise at the end of the frame.
    /// </summary>
    Smart,

    /// <summary>Only when the game calls <see cref="CameraBrain.ManualUpdate()"/>.</summary>
    Manual,
}
