namespace Pellamor.OnlineServices;

/// <summary>The address of an online game service: https, or plain http only on this machine, since the player's token travels with every request.</summary>
public static class ServiceAddress
{
    public static (Uri? Address, string? Error) Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https") || address.Host.Length == 0)
        {
            return (null, $"--service {text}: expected an address such as https://scores.example.org");
        }
        if (address.Scheme == "http" && !address.IsLoopback) return (null, $"--service {text}: only https carries the player's token off this machine");
        if (address.Query.Length > 0 || address.Fragment.Length > 0 || address.UserInfo.Length > 0) return (null, $"--service {text}: the address takes no query, fragment or user name");
        return (new Uri(address.GetLeftPart(UriPartial.Authority) + address.AbsolutePath.TrimEnd('/') + "/"), null);
    }
}
