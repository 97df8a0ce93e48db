using System.Security.Cryptography;
using System.Text;

namespace QVPlay.Engine.Prefs;

/// <summary>
/// AES-GCM sealing of one entry's value. The entry's key name is bound in as associated data,
/// so a sealed value copied under another name does not open.
/// </summary>
static class EntrySeal
{
    const int NonceSize = 12;
    const int TagSize = 16;

    public static string Seal(byte[] key, string name, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var output = new byte[NonceSize + TagSize + plain.Length];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(output);
    }

    /// <summary>The value, or null when the text is damaged or was sealed under another key or name.</summary>
    public static string? Open(byte[] key, string name, string sealedText)
    {
        byte[] input;
        try { input = Convert.FromBase64String(sealedText); }
        catch (FormatException) { return null; }
        if (input.Length < NonceSize + TagSize) return null;
        var plain = new byte[input.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(input.AsSpan(0, NonceSize), input.AsSpan(NonceSize + TagSize), input.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(name));
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
        return Encoding.UTF8.GetString(plain);
    }
}
