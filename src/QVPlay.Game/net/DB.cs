using System.Collections;
using System.Security.Cryptography;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Net;

/// <summary>
/// Makes the server request tasks. Each method returns a frame task for the caller to run on one of its scene
/// objects (<c>StartTask(db.IEServerQVLogin(...))</c>); the task reports one result word to <c>action</c> as each
/// method's summary lists, or none when its object is destroyed first. Every task may also report
/// <see cref="ServerCall.NoAnswer"/> ("NoAnswer") for a reply that does not report success, and reports its
/// network-failure word when no answer comes within <see cref="ServerCall.TimeLimitSeconds"/>.
/// </summary>
public sealed partial class DB
{
    /// <summary>The address of the request being built; each task clears and refills it when it starts.</summary>
    public StringBuilder url = new();

    readonly EngineHost _host;

    /// <summary>A request maker for the running host.</summary>
    public DB() : this(EngineHost.Current) { }

    public DB(EngineHost host) => _host = host;

    GM Gm => GM.For(_host);
    IPreferences Prefs => _host.GetService<IPreferences>();
    string Instrument => Gm.app ? "piano" : "drum";
    string Device => DeviceIdentity.Of(_host);
    string AccountKey => Prefs.GetString(PrefKeys.AccountKey);

    IEnumerator Call(Endpoint endpoint, KeyValuePair<string, string>[] form, Func<ServerReply, string?> read, Action<string>? action) =>
        ServerCall.Run(_host, url, endpoint, form, read, action);

    static KeyValuePair<string, string>[] Form(params string[] namesAndValues) => ServerCall.Form(namesAndValues);

    static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    const string KeyLetters = "ABCDEFGHIJKLMNOPQRSTUVWXY";

    /// <summary>A new 16-character sign-up key: a capital from "A" to "Y", then 15 digits from "1" to "8", from a secure random source.</summary>
    public string AccountKeyMake()
    {
        Span<char> key = stackalloc char[16];
        key[0] = KeyLetters[RandomNumberGenerator.GetInt32(KeyLetters.Length)];
        for (var i = 1; i < key.Length; i++) key[i] = (char)('1' + RandomNumberGenerator.GetInt32(8));
        return new string(key);
    }
}
