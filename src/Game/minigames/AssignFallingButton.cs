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

    public void Events() => LerpButtonsManager.Instance?.ButtonTap();

    public void GenerateParticle()
    {
        var manager = LerpButtonsManager.Instance;
        if (manager is not null && Particle.IsAlive())
        {
            manager.LeaveEffect(Particle, Transform);
        }
    }

    public void DestroyButton() => Objects.Destroy(Object);

    protected override void OnCreated() => btn = GetComponent<Button>();
}
