using System.Security.Cryptography;

namespace Pellamor.Server;

/// <summary>
/// A player's secret: "player id.secret", the secret 256 random bits. The server keeps only the secret's SHA-256,
/// found by the id and compared in constant time, so a copy of the store signs no one in.
/// </summary>
public static class PlayerTokens
{
    public const string Header = "Authorization";
    public const string Scheme = "Bearer ";

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Token(string playerId, string secret) => $"{playerId}.{secret}";

    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(secret));

    /// <summary>The player id and secret a header carries, or null for a header of no such form.</summary>
    public static (string PlayerId, string Secret)? Parse(string? header)
    {
        if (header is null || !header.StartsWith(Scheme, StringComparison.Ordinal)) return null;
        var token = header[Scheme.Length..];
        var dot = token.IndexOf('.');
        if (dot != 32 || token.Length != 32 + 1 + 43) return null;
        var id = token[..dot];
        var secret = token[(dot + 1)..];
        if (!id.All(char.IsAsciiHexDigitLower) || !secret.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        return (id, secret);
    }

    public static bool Matches(string secret, byte[] stored) => CryptographicOperations.FixedTimeEquals(Hash(secret), stored);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
