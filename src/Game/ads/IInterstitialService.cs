/// <summary>A provider of full-screen advertisements between screens.</summary>
public interface IInterstitialService
{
    /// <summary>Whether one is ready to show now.</summary>
    bool IsLoaded { get; }

    /// <summary>Asks for the next one; returns at once.</summary>
    void Load();

    /// <summary>Shows the one that is ready (and uses it up); returns at once.</summary>
    void Show();
}
