namespace Pellamor.OnlineServices;

/// <summary>The address of an online game service: https, or plain http only on this machine, since the player's token travels with every request.</summary>
public static class ServiceAddress
{
    /// <summary>The address, or what is wrong with it, named as <paramref name="what"/> (the flag or the setting it came from).</summary>
    public static (Uri? Address, string? Error) Parse(string text, string what = "--service")
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https") || address.Host.Length == 0)
        {
            return (null, $"{what} {text}: expected an address such as https://scores.example.org");
        }
        if (address.Scheme == "http" && !address.IsLoopback) return (null, $"{what} {text}: only https carries the player's token off this machine");
        if (address.Query.Length > 0 || address.Fragment.Length > 0 || address.UserInfo.Length > 0) return (null, $"{what} {text}: the address takes no query, fragment or user name");
        return (new Uri(address.GetLeftPart(UriPartial.Authority) + address.AbsolutePath.TrimEnd('/') + "/"), null);
    }
}
