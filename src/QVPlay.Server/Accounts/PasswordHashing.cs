using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace QVPlay.Server.Accounts;

/// <summary>Salted PBKDF2-SHA256 hashes, stored as "pbkdf2-sha256$iterations$salt$hash".</summary>
public sealed class PasswordHashing(int iterations)
{
    public const int DefaultIterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public int Iterations { get; } = iterations >= 1 ? iterations : throw new ArgumentOutOfRangeException(nameof(iterations));

    // Hashing is deliberately slow; a burst of logins may use half the cores, and waits without a thread,
    // so the other endpoints keep answering.
    private readonly SemaphoreSlim _gate = new(Math.Max(1, Environment.ProcessorCount / 2));

    private string? _standIn;

    /// <summary>
    /// A hash of the current cost that no password matches: a login for an unknown address is checked against it, so
    /// it takes as long as a wrong password for a real account and does not tell which addresses have one.
    /// </summary>
    public string StandInHash => _standIn ??= Hash(Secrets.NewSecret());

    public async Task<string> HashAsync(string password)
    {
        await _gate.WaitAsync();
        try { return Hash(password); }
        finally { _gate.Release(); }
    }

    /// <summary>As <see cref="Verify"/>; null when the password does not match, else whether to rehash.</summary>
    public async Task<bool?> VerifyAsync(string password, string stored)
    {
        await _gate.WaitAsync();
        try { return Verify(password, stored, out var rehash) ? rehash : null; }
        finally { _gate.Release(); }
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, Iterations);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Checks a password; <paramref name="needsRehash"/> is set when the stored cost is below the current one.</summary>
    public bool Verify(string password, string stored, out bool needsRehash)
    {
        needsRehash = false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var cost) || cost < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Derive(password, salt, cost, expected.Length);
        if (!CryptographicOperations.FixedTimeEquals(actual, expected)) return false;
        needsRehash = cost < Iterations;
        return true;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
