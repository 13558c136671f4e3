/// <summary>
/// Hands a web address to the platform (the desktop's browser). The ads layer gives it only
/// addresses from the build's settings.
/// </summary>
public interface IAddressOpener
{
    void Open(string address);
}
