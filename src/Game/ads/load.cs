/// <summary>A loading cover that takes itself away three seconds after it starts.</summary>
#pragma warning disable CS8981 // the name scenes know it by
public sealed class load : Component
{
    public const float After = 3f;

    protected override void OnStart() => CallLater(nameof(Hide), After);

    public void Hide() => Object.SetActive(false);
}
#pragma warning restore CS8981
