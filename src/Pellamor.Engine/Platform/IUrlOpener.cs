namespace Pellamor.Engine;

/// <summary>Hands an address that has already been checked to the desktop's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Starts opening the address; throws when that cannot even start. <paramref name="failed"/> is called, on
    /// any thread and possibly later, with the reason when the desktop took it but opened nothing.
    /// </summary>
    void Open(Uri address, Action<string> failed);
}
