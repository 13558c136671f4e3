/// <summary>
/// The scene's analytics component (one per scene): its first start in a run reports the event
/// "Game Started", and scenes bind <see cref="FireBaseScreenChecker"/> to report a menu by name.
/// </summary>
public sealed class firebaseAnalytics : Component
{
    public const string GameStarted = "Game Started";

    public const string Parameter = "percent";

    public const double ParameterValue = 0.4;

    private static readonly WorldLocal<Started> Once = new();

    protected override void OnStart()
    {
        if (Once.Value is null)
        {
            Once.Value = new Started();
            AnalyticsCalls.Event(GameStarted, Parameter, 0);
        }
    }

    public void FireBaseScreenChecker(string menuName) => AnalyticsCalls.Event(menuName, Parameter, ParameterValue);

    private sealed class Started;
}
