using Brackwater.Engine.UI;

/// <summary>
/// The part of a falling button that its click list calls: score the tap, leave an effect where
/// the button was, and remove the button.
/// </summary>
public sealed class AssignFallingButton : Component
{
    [RuntimeOnly]
    public Button? btn;

    public SceneObject? Particle;

    /// <summary>The game that made this button and keeps it between falls; null for one made otherwise.</summary>
    [RuntimeOnly]
    public LerpButtonsManager? Owner;

    /// <summary>Counts this button's falls, so a fall that was cut short knows it is over.</summary>
    [RuntimeOnly]
    public int FallNumber;

    public void Events() => LerpButtonsManager.Instance?.ButtonTap();

    public void GenerateParticle()
    {
        var manager = LerpButtonsManager.Instance;
        if (manager is not null && Particle.IsAlive())
        {
            manager.LeaveEffect(Particle, Transform);
        }
    }

    public void DestroyButton()
    {
        // The game keeps its own buttons for their next fall; to the player the button is gone.
        if (btn is null || Owner is null || !Owner.PutAway(btn))
        {
            Objects.Destroy(Object);
        }
    }

    protected override void OnCreated() => btn = GetComponent<Button>();
}
