/// <summary>Keeps the addresses it is asked to open instead of opening them, and logs each.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string address)
    {
        Opened.Add(address);
        Log.Info("ads: would open " + address);
    }
}
