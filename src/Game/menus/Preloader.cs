/// <summary>An overlay that covers a screen as it opens and then fades itself away.</summary>
public sealed class Preloader : Component
{
    public const float Lifetime = 1.2f;

    protected override void OnStart()
    {
        var effect = GetComponent<UITransitionEffect>();
        if (effect is null)
        {
            Log.Error("Preloader on '" + Object.Path + "' needs a UITransitionEffect on the same object");
        }
        else
        {
            effect.Hide(reset: true);
        }

        CallLater(nameof(ResetLoader), Lifetime);
    }

    public void ResetLoader() => Object.SetActive(false);
}
