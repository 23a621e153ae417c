using System.Security.Cryptography;
using System.Text;

namespace Store;

/// <summary>Random bearer tokens; only their SHA-256 digest is ever stored.</summary>
public static class ServiceToken
{
    /// <summary>A new token of 32 random bytes, URL-safe Base64.</summary>
    public static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The stored form of <paramref name="token"/>.</summary>
    public static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The token of an "Authorization" header ("Bearer " is optional); empty when there is none.</summary>
    public static string FromAuthorization(string? header)
    {
        var value = (header ?? "").Trim();
        return value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? value[7..].Trim() : value;
    }
}
