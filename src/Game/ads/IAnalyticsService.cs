/// <summary>A receiver of screen views and named events with one value.</summary>
public interface IAnalyticsService
{
    void ScreenView(string name);

    void Event(string name, string parameter, double value);
}
