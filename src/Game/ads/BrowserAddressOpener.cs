/// <summary>
/// Opens an address in the desktop's browser through <see cref="LinkOpener"/>, which lets only
/// http and https addresses through and, in a run without a window, only logs the address.
/// </summary>
public sealed class BrowserAddressOpener : IAddressOpener
{
    public void Open(string address) => LinkOpener.Open(address);
}
