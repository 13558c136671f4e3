namespace Tarn;

/// <summary>The player's input manager; other parts of the game take control away through <see cref="CanControl"/>.</summary>
public sealed class ControllerInputManager : Component
{
    /// <summary>While false the player's input is ignored.</summary>
    public bool CanControl = true;
}
