using System.Security.Cryptography;
using System.Text;

namespace QVPlay.Server.Accounts;

/// <summary>Server-made bearer secrets (session keys, reset tokens); only their hashes are stored.</summary>
public static class Secrets
{
    /// <summary>192 random bits in URL-safe base64: no "|", line feed or form-encoding surprises.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(24));

    /// <summary>A plain SHA-256 suffices: the secrets carry far too much randomness to guess.</summary>
    public static string HashOf(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
