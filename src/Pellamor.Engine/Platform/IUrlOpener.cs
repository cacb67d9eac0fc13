namespace Pellamor.Engine;

/// <summary>Hands an address that has already been checked to the desktop's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
