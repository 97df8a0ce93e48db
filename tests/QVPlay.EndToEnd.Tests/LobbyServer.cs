/*
 * Builds content into a temporary folder, starts the embedded server over it on a loopback port,
 * and hands out accounts and headless lobbies that talk to that server. The constructor must
 * finish content and server before Host is known, and Lobby copies Host into the game state.
 * Account, Login and Result go through Post, and so through the real HTTP endpoints, while Lobby
 * fills the game state directly and then loads the lobby scene. Accounts, results and Errors last
 * as long as the fixture, so the tests of a class share them.
 */
using System.Text.Json;
using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Language;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using QVPlay.Engine.Prefs;
using QVPlay.Game;
using QVPlay.Server.Hosting;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// The embedded server over content the builder made (once per test class), with accounts signed up and logged in
/// through its own endpoints; and headless lobbies for a player of that server.
/// </summary>
public sealed class LobbyServer : IDisposable
{
    public const string Device = "lobby-test-device";
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-lobby-{Guid.NewGuid():N}");
    readonly HttpClient _http = new();
    /// <summary>
    /// One fixed day serves the first build, the on-demand builds and the new-song flag, so results
    /// don't depend on the day the tests run.
    /// </summary>
    static readonly DateOnly s_today = new(2026, 12, 1);
    static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    public LobbyServer()
    {
        Content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Content);
        BuiltInMusic.Use();
        FirstStart.Ensure(Content, s_today);
        // Port 0 lets the system pick a free port, so test classes can run side by side; the port
        // chosen is read back from BaseUri below. The callback builds a content file that is
        // requested before it exists, which is why tests wait long for a song's first download.
        Server = EmbeddedServer.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(_root, "server"),
            ContentFolder = Content,
            Urls = "http://127.0.0.1:0",
            BuildMissingContent = relative => OnDemand.Ensure(Content, relative, s_today, _ => { }),
        }, logging: _ => { }).GetAwaiter().GetResult();
        Host = $"127.0.0.1:{Server.BaseUri.Port}/";
    }

    public string Content { get; }

    /// <summary>Errors the lobbies logged (a behaviour that threw); tests expect none.</summary>
    public System.Collections.Concurrent.ConcurrentBag<string> Errors { get; } = new();
    public RunningServer Server { get; }
    /// <summary>What <c>GM.url</c> holds for this server.</summary>
    public string Host { get; }

    /// <summary>
    /// Takes names and values in turn, so their count must be even; an odd count runs past the end
    /// of the array. The HTTP status isn't checked: the body comes back whatever it is, and callers
    /// assert on its text.
    /// </summary>
    public string Post(string path, params string[] namesAndValues)
    {
        var fields = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < namesAndValues.Length; i += 2) fields.Add(new(namesAndValues[i], namesAndValues[i + 1]));
        using var reply = _http.PostAsync(new Uri(Server.BaseUri, path), new FormUrlEncodedContent(fields)).GetAwaiter().GetResult();
        return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>Signs up and logs in; returns the session key.</summary>
    public string Account(string email, string nickname, string device = Device)
    {
        var signUp = Post("QV/DataBase/membership.php", "id", email, "pw", "password123", "username", nickname, "logo", "1", "accountkey", "A123456781234567");
        Assert.Contains("Succesfully Created User!", signUp);
        return Login(email, device);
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

    /// <summary>The seeded catalogue as the game's records.</summary>
    public List<MusicInfo> Catalogue(bool piano)
    {
        var json = File.ReadAllText(Path.Combine(Content, "store", $"catalogue.{(piano ? "piano" : "drum")}.json"));
        var records = JsonSerializer.Deserialize<List<SongRecord>>(json, s_json)!;
        var today = s_today;
        // A song counts as new when its date lies less than 40 days before the fixed day:
        // 2026/10/23 is 39 days back and new, 2026/10/22 is 40 days back and not. A later date
        // also counts as new, and one that doesn't parse does not.
        return records.Select(r => new MusicInfo
        {
            musicID = r.Id,
            title = r.Title,
            artists = r.Artists,
            level = r.Levels,
            category1 = r.Category1,
            category2 = r.Category2,
            bpm = r.Bpm,
            date = r.Date,
            ver = (byte)r.Ver,
            pl_ver = (byte)r.PlVer,
            cover_ver = (byte)r.CoverVer,
            difficulty = (byte)r.Difficulty,
            mb = r.Sizes.GetValueOrDefault("P_MB", ""),
            comment = r.Comment,
            new_music = DateOnly.TryParseExact(r.Date, "yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var d)
                && today.DayNumber - d.DayNumber < 40,
        }).ToList();
    }

    /// <summary>
    /// A headless lobby of <paramref name="key"/>'s player: language pack, scene bundle and catalogue as the loading
    /// scene leaves them; unless <paramref name="firstVisit"/>, the latency calibration was closed before.
    /// </summary>
    public HeadlessHost Lobby(string key, bool piano = true, Action<GM>? setUp = null, char letter = 'e', bool firstVisit = false)
    {
        // Errors from each lobby of the fixture go into one bag, so an error logged in one test
        // also fails a later test that expects the bag to be empty.
        var host = TestHosts.Headless(log: new QVPlay.Engine.Log { Sink = (level, line) => { if (level == QVPlay.Engine.LogLevel.Error) Errors.Add(line); } });
        // A new user folder per lobby keeps preferences and kept runs apart, and lies under the
        // root that Dispose deletes.
        var user = Path.Combine(_root, "user-" + Guid.NewGuid().ToString("N"));
        HostServices.InstallStandard(host.Engine, AppFolders.UnderRoot(user));
        host.Engine.GetService<IPreferences>().SetString(PrefKeys.AccountKey, key);
        if (!firstVisit) host.Engine.GetService<IPreferences>().SetInt(PrefKeys.SyncPanel, 1);
        var gm = GM.For(host.Engine);
        gm.app = piano;
        gm.url = Host;
        // A letter missing from languageStr would give -1 here.
        gm.language = Array.IndexOf(gm.languageStr, letter.ToString());
        gm.account = new Account { userName = "Player", logo = "1" };
        gm.listMusicInfo.AddRange(Catalogue(piano));
        gm.init.study_ver = new byte[6];
        foreach (var (k, v) in Languages.Texts(letter)) gm.languageText[k] = v;
        var pack = AssetBundle.FromFile(Path.Combine(Content, ContentPaths.LanguagePack(piano, letter)), host.Engine.Log);
        foreach (var s in pack.LoadSprites("LanguageImage_" + letter)) gm.languageImage[s.Name] = s;
        gm.languageFont = pack.LoadFont("LanguageFont_" + letter);
        gm.sceneAssetBundle = AssetBundle.FromFile(Path.Combine(Content, ContentPaths.SceneBundle(piano)), host.Engine.Log);
        gm.lobbyState = GM.LobbyState.MENU;
        gm.studyMode = piano ? GM.StudyMode.TAMARIND1 : GM.StudyMode.DRUMCLASS1;
        // Runs after the defaults are set and before the scene loads, so a test can override any
        // of them and the lobby starts with the change.
        setUp?.Invoke(gm);
        // All three scenes are registered, since a test may go from lobby to play to result and
        // back on one host.
        LobbyScene.Register(host.Engine);
        GamePlayScene.Register(host.Engine);
        ResultScene.Register(host.Engine);
        host.Engine.Scenes.Load(LobbyScene.Name);
        return host;
    }

    public void Dispose()
    {
        // The server is stopped before the folder is deleted, because its data and content lie
        // inside; a delete that still fails is ignored.
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
