/// <summary>Analytics that go no further than the "analytics:" log line: for worlds with no data folder of their own (tests, tools).</summary>
public sealed class QuietAnalytics : IAnalyticsService
{
    public void ScreenView(string name)
    {
    }

    public void Event(string name, string parameter, double value)
    {
    }
}
