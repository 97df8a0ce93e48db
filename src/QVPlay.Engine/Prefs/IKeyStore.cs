namespace QVPlay.Engine.Prefs;

/// <summary>Holds the secret key that protected preference entries are encrypted under.</summary>
public interface IKeyStore
{
    /// <summary>The 32-byte key, created on first use and the same on every later run.</summary>
    byte[] GetOrCreateKey();
}
