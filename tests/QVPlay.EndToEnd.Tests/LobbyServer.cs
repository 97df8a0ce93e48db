using QVPlay.Content.Build;
using QVPlay.Content.Language;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using QVPlay.Engine.Prefs;
using QVPlay.Server.Hosting;
using QVPlay.Testing.Server;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// The embedded server over content the builder made (once per test class), with accounts signed up and logged in
/// through its own endpoints; and headless lobbies for a player of that server.
/// </summary>
public sealed class LobbyServer : IDisposable
{
    public const string Device = "lobby-test-device";
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-lobby-{Guid.NewGuid():N}");
    static readonly DateOnly s_today = new(2026, 12, 1);
    readonly LoopbackServer _server;

    public LobbyServer()
    {
        Content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Content);
        BuiltInMusic.Use();
        FirstStart.Ensure(Content, s_today);
        _server = LoopbackServer.StartAsync(new LoopbackServerSetup
        {
            Content = Content,
            Configure = options => options.BuildMissingContent = relative => OnDemand.Ensure(Content, relative, s_today, _ => { }),
        }).GetAwaiter().GetResult();
    }

    public string Content { get; }

    /// <summary>Errors the lobbies logged (a behaviour that threw); tests expect none.</summary>
    public System.Collections.Concurrent.ConcurrentBag<string> Errors { get; } = new();
    public RunningServer Server => _server.Running;
    /// <summary>What <c>GM.url</c> holds for this server.</summary>
    public string Host => _server.Host;

    public string Post(string path, params string[] namesAndValues)
    {
        var fields = new (string Name, string Value)[namesAndValues.Length / 2];
        for (var i = 0; i < fields.Length; i++) fields[i] = (namesAndValues[2 * i], namesAndValues[2 * i + 1]);
        return _server.PostAsync(path, fields).GetAwaiter().GetResult();
    }

    // Each key's nickname, so a lobby shows its player's own name as a login leaves it.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _nicknames = new();

    /// <summary>Builds content the server would build on its first request (a book), so a test waits for no build.</summary>
    public void Prepare(string relative) => OnDemand.Ensure(Content, relative, s_today);

    /// <summary>Signs up and logs in; returns the session key.</summary>
    public string Account(string email, string nickname, string device = Device)
    {
        var signUp = Post("QV/DataBase/membership.php", "id", email, "pw", "password123", "username", nickname, "logo", "1", "accountkey", "A123456781234567");
        Assert.Contains("Succesfully Created User!", signUp);
        var key = Login(email, device);
        _nicknames[key] = nickname;
        return key;
    }

    /// <summary>Logs an account in on a device; returns the session key.</summary>
    public string Login(string email, string device)
    {
        // The reply is split at '|': part 1 holds the message and part 2 the session key. The
        // password must match the one Account signs up with.
        var login = Post("QV/DataBase/login.php", "id", email, "pw", "password123", "instrument", "piano", "device", device).Split('|');
        Assert.Contains("Succesfully Login!", login[1]);
        return login[2];
    }

    /// <summary>Signs up and logs in on <paramref name="host"/>'s own device, and keeps the key there as the login does.</summary>
    public string AccountOn(HeadlessHost host, string email, string nickname)
    {
        // Logs in under the host's own device identity instead of the Device constant, so a device
        // check made from this host finds its own login.
        var key = Account(email, nickname, DeviceIdentity.Of(host.Engine));
        host.Engine.GetService<IPreferences>().SetString(PrefKeys.AccountKey, key);
        return key;
    }

    /// <summary>Stores a best result for a song and difficulty.</summary>
    public void Result(string key, string musicId, int difficulty, int score, int grade, int combo, int rate)
    {
        // The song's row is added before the update fills it. The reply to the add is ignored, and
        // the assertion on the update covers both.
        Post("QV/DataBase/Piano/pianoAccountMusicAdd.php", "accountkey", key, "musicid", musicId);
        // Column names carry the difficulty number, so difficulty 1 gives "difficulty1_score",
        // "difficulty1_grade" and so on.
        var d = $"difficulty{difficulty}_";
        var reply = Post("QV/DataBase/Piano/pianoAccountMusicUpdate.php", "accountkey", key, "musicid", musicId,
            "scoreField", d + "score", "gradeField", d + "grade", "comboField", d + "combo", "rateField", d + "rate",
            "score", score.ToString(), "grade", grade.ToString(), "combo", combo.ToString(), "rate", rate.ToString());
        Assert.Contains("Succesfully AccountMusic Update!", reply);
    }

    /// <summary>The server's music list as the game reads it.</summary>
    public List<MusicInfo> Catalogue(bool piano)
    {
        var reply = ServerReply.Lines(Post(Endpoint.Flavoured(piano, "MusicRead.php"), "mbField", "P_MB"));
        Assert.Contains("Succesfully Music List!", reply.Status);
        var list = new List<MusicInfo>();
        SongLine.ReadAll(list, reply.Records(), s_today.ToDateTime(TimeOnly.MinValue));
        return list;
    }

    /// <summary>
    /// A headless lobby of <paramref name="key"/>'s player: language pack, scene bundle and catalogue as the loading
    /// scene leaves them; unless <paramref name="firstVisit"/>, the latency calibration was closed before.
    /// </summary>
    public HeadlessHost Lobby(string key, bool piano = true, Action<GM>? setUp = null, char letter = 'e', bool firstVisit = false)
    {
        var host = TestHosts.Headless(log: new QVPlay.Engine.Log { Sink = (level, line) => { if (level == QVPlay.Engine.LogLevel.Error) Errors.Add(line); } });
        var user = Path.Combine(_root, "user-" + Guid.NewGuid().ToString("N"));
        var server = Host.TrimEnd('/');
        var session = GameSession.Begin(host.Engine, AppFolders.UnderRoot(user), new GameSettings { DefaultServerHost = server, AlternativeServerHost = server });
        var prefs = host.Engine.GetService<IPreferences>();
        prefs.SetString(PrefKeys.AccountKey, key);
        if (!firstVisit) prefs.SetInt(PrefKeys.SyncPanel, 1);
        session.Loaded(new LoadedGame(piano, new Account { userName = _nicknames.GetValueOrDefault(key, "Player"), logo = "1" })
        {
            Language = letter.ToString(),
            Texts = Languages.Texts(letter),
            LanguagePack = AssetBundle.FromFile(Path.Combine(Content, ContentPaths.LanguagePack(piano, letter)), host.Engine.Log),
            SceneBundle = AssetBundle.FromFile(Path.Combine(Content, ContentPaths.SceneBundle(piano)), host.Engine.Log),
            Catalogue = Catalogue(piano),
        });
        setUp?.Invoke(session.Gm);
        session.OpenLobby();
        return host;
    }

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
