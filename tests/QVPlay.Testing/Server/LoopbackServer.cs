using System.Text;
using QVPlay.Server.Hosting;

namespace QVPlay.Testing.Server;

/// <summary>
/// The real game server on a free 127.0.0.1 port over a temporary data folder and a small content folder
/// (start-up records, catalogue and language tables of <see cref="StoreFiles"/>, plus any files a test adds).
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    readonly string _root;

    LoopbackServer(string root, RunningServer server)
    {
        _root = root;
        Running = server;
    }

    public RunningServer Running { get; }

    /// <summary>What the game keeps as its server host: "127.0.0.1:PORT/".</summary>
    public string Host => Running.HostAndPort + "/";

    public string ContentFolder => Path.Combine(_root, "content");

    /// <param name="files">Extra or replaced content files by relative path ("store/init.piano.json", "QV/Language/…").</param>
    public static async Task<LoopbackServer> StartAsync(IReadOnlyDictionary<string, byte[]>? files = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "qvplay-loopback-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        foreach (var (path, text) in StoreFiles) Write(content, path, Encoding.UTF8.GetBytes(text));
        if (files != null)
            foreach (var (path, bytes) in files) Write(content, path, bytes);
        var server = await EmbeddedServer.StartAsync(LoopbackServerOptions.For(Path.Combine(root, "data"), content), logging: static _ => { });
        return new LoopbackServer(root, server);
    }

    static void Write(string content, string relative, byte[] bytes)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The seeded tables: start-up records of both flavours, two piano songs and one drum song, English and Korean piano texts, three English tips.</summary>
    public static readonly IReadOnlyDictionary<string, string> StoreFiles = new Dictionary<string, string>
    {
        ["store/init.piano.json"] = """
            { "sceneVer": 3, "languageVer": 2, "updateVer": 7, "studyVer": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19],
              "system": 0, "clearCache": 0, "notices": 2, "tutorial": 1, "urgent": 1, "dataType": 1, "spriteType": 1,
              "lessonAvailableNo": 12, "homePage": "  https://example.com/home  " }
            """,
        ["store/init.drum.json"] = """
            { "sceneVer": 4, "languageVer": 5, "updateVer": 1, "studyVer": [1, 2, 3, 4, 5], "system": 0, "clearCache": 0,
              "notices": 0, "tutorial": 0, "urgent": 0, "dataType": 0, "spriteType": 0, "lessonAvailableNo": 3, "homePage": "https://example.com/drum" }
            """,
        ["store/catalogue.piano.json"] = """
            [ { "id": "Song01", "title": "Morning Walk", "artists": "Demo Trio", "levels": [1, 2, 3, 4, 5, 0], "category1": 1, "category2": 4,
                "bpm": 96, "date": "2024/03/01", "ver": 2, "plVer": 1, "sizes": { "P_MB": "3.3MB" }, "comment": "", "coverVer": 1, "difficulty": 3 },
              { "id": "Song02", "title": "Evening Waltz", "artists": "Demo Trio", "levels": [2, 3, 4, 6, 8, 0], "category1": 2, "category2": 0,
                "bpm": 120, "date": "2024/05/20", "ver": 1, "plVer": 1, "sizes": { "P_MB": "4.0MB" }, "comment": "Creating", "coverVer": 0, "difficulty": 5 } ]
            """,
        ["store/catalogue.drum.json"] = """
            [ { "id": "Drum01", "title": "Backbeat", "artists": "Demo Kit", "levels": [0, 0, 1, 2, 3, 4], "category1": 1, "category2": 0,
                "bpm": 100, "date": "2024/01/10", "ver": 1, "plVer": 1, "sizes": { "P_MB": "2.0MB" }, "comment": "", "coverVer": 1, "difficulty": 2 } ]
            """,
        ["store/language/piano/e.json"] = """{ "appTitle": "QVPlay", "netFail": "Server connection is not smooth.\\nPlease try again.", "loginAccept": "Log in" }""",
        ["store/tips/e.json"] = """["Practise slowly first.", "Use both hands.", "Listen to the song."]""",
        ["store/language/piano/k.json"] = """{ "appTitle": "큐브이플레이", "loginAccept": "로그인" }""",
    };

    public async ValueTask DisposeAsync()
    {
        await Running.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // a file still held by the stopping server is left for the temp cleaner
        }
    }
}
