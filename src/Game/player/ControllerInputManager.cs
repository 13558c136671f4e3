namespace Tarn;

/// <summary>The player's input manager; other parts of the game take control away through <see cref="CanControl"/>.</summary>
public sealed class ControllerInputManager : Component
{
    /// <summary>While false the player's input is ignored.</summary>
    public bool CanControl = true;

    // Walk/run toggle; starts walking.
    private bool m_Run;

    internal bool IsRunning => m_Run;

    /// <summary>Switches to running, as the HUD's attack-button mode wants.</summary>
    public void DefaultRun() => m_Run = true;
}
