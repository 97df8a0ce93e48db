// Requests per second and latency of the server on loopback: login, music list and result update,
// each with 32 connections kept busy. Usage: dotnet run -c Release --project bench/QVPlay.Server.Bench [-- seconds [name]]
// (name: run only the endpoints whose name contains it, e.g. "update").
using System.Globalization;
using System.Runtime;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using QVPlay.Server.Bench;
using QVPlay.Server.Hosting;

// One number sizes the accounts, the workers and the client's connection pool, so worker i always
// finds its own key in keys[i] and need not queue for a connection.
const int Connections = 32;
var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var only = args.Length > 1 ? args[1] : "";
var root = Path.Combine(Path.GetTempPath(), "qvplay-server-bench-" + Guid.NewGuid().ToString("N"));
var content = Path.Combine(root, "content");
// Also creates the parents. It must come first, because File.WriteAllText does not create folders.
Directory.CreateDirectory(Path.Combine(content, "store"));
// Ids run from Song001 to Song200. The requests below build the same three-digit form, so a change
// here must be made there too.
var songs = Enumerable.Range(1, 200).Select(i => new
{
    id = $"Song{i:000}",
    title = $"Song number {i}",
    artists = "Bench Band",
    levels = new[] { 1, 2, 3, 4, 5, 6 },
    category1 = i % 5,
    category2 = i % 3,
    bpm = 90 + i % 60,
    date = "2024/03/01",
    ver = 1,
    plVer = 1,
    sizes = new Dictionary<string, string> { ["P_MB"] = "3.1MB" },
    comment = "",
    coverVer = 1,
    difficulty = i % 10,
});
// Written before the server starts, so the catalogue is in place when it comes up.
File.WriteAllText(Path.Combine(content, "store", "catalogue.piano.json"), JsonSerializer.Serialize(songs));

// Port 0 lets the system pick a free port, so the address is known only from the started server.
// The rate limits are lifted because all the load comes from one address and would otherwise be
// throttled. Without the environment variable the connection string is null and the report says
// SQLite.
var options = new ServerOptions
{
    DataFolder = Path.Combine(root, "data"),
    ContentFolder = content,
    Urls = "http://127.0.0.1:0",
    RateLimits = new RateLimitOptions { PerAddress = int.MaxValue, PerAccount = int.MaxValue },
    // QVPLAY_BENCH_PG: measure over PostgreSQL instead of the SQLite file.
    PostgresConnectionString = Environment.GetEnvironmentVariable("QVPLAY_BENCH_PG"),
};
// Logging below Warning is off, so routine log output does not add to the latencies.
await using var server = await EmbeddedServer.StartAsync(options, logging: l => l.SetMinimumLevel(LogLevel.Warning));
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseProxy = false })
{
    BaseAddress = server.BaseUri,
};

// Posts a form and returns the body whatever the status code, so callers judge success by the
// text. A failed connection still throws.
async Task<string> Post(string path, params (string, string)[] fields)
{
    using var response = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
    return await response.Content.ReadAsStringAsync();
}

var keys = new string[Connections];
// Registers and logs in one account per worker, then adds the first 20 songs to it, which are the
// ones the result update writes to. All of this is done before any timing starts.
for (var i = 0; i < Connections; i++)
{
    var email = $"bench{i}@example.com";
    await Post("QV/DataBase/membership.php", ("id", email), ("pw", "bench password"), ("accountkey", "A123456781234567"),
        ("username", $"bench{i}"), ("logo", "1"));
    // The account key is the third field of the login reply, split at the bars. A reply with fewer
    // fields throws here, which ends the program before anything is measured.
    keys[i] = (await Post("QV/DataBase/login.php", ("id", email), ("pw", "bench password"), ("instrument", "piano"), ("device", $"dev{i}"))).Split('|')[2];
    foreach (var song in songs.Take(20))
        await Post("QV/DataBase/Piano/pianoAccountMusicAdd.php", ("accountkey", keys[i]), ("musicid", song.id));
}

var warmUp = TimeSpan.FromSeconds(2);
var duration = TimeSpan.FromSeconds(seconds);
// Each entry reports success by looking for a fixed phrase in the reply. The match is exact, so
// the spelling must stay as it is, or every request counts as failed.
var runs = new List<(string Name, Func<int, long, Task<bool>> Request)>
{
    ("music list", async (_, _) =>
        (await Post("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", keys[0]), ("mbField", "P_MB"))).Contains("Succesfully Music List!")),
    ("result update", async (worker, n) =>
    {
        // Difficulty cycles from 1 to 6 and the song from Song001 to Song020, so n = 25 updates
        // difficulty 2 of Song006. The pairs repeat after 60 requests, while the score keeps
        // rising with n.
        var difficulty = (int)(n % 6) + 1;
        var reply = await Post("QV/DataBase/Piano/pianoAccountMusicUpdate.php", ("accountkey", keys[worker]),
            ("musicid", $"Song{n % 20 + 1:000}"),
            ("scoreField", $"difficulty{difficulty}_score"), ("gradeField", $"difficulty{difficulty}_grade"),
            ("comboField", $"difficulty{difficulty}_combo"), ("rateField", $"difficulty{difficulty}_rate"),
            ("score", n.ToString(CultureInfo.InvariantCulture)), ("grade", "1"), ("combo", "10"), ("rate", "90"));
        return reply.Contains("Succesfully AccountMusic Update!");
    }),
    ($"login (PBKDF2 {options.PasswordIterations:N0})", async (worker, _) =>
        (await Post("QV/DataBase/login.php", ("id", $"bench{worker}@example.com"), ("pw", "bench password"),
            ("instrument", "piano"), ("device", $"dev{worker}"))).Contains("Succesfully Login!")),
};
var results = new List<LoadRun.Result>();
// The endpoints run one after another, so they do not compete for the server. The filter is a part
// of the name in any case: "UPDATE" selects only the result update.
foreach (var (name, request) in runs.Where(r => r.Name.Contains(only, StringComparison.OrdinalIgnoreCase)))
    results.Add(await LoadRun.RunAsync(name, Connections, warmUp, duration, request));

Console.WriteLine($"{Environment.ProcessorCount} cores, {Connections} connections, {seconds} s per run, {(options.PostgresConnectionString is null ? "SQLite" : "PostgreSQL")}");
// The column widths must match those of the rows below; a negative width aligns left.
Console.WriteLine($"{"endpoint",-28} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"p99.9 ms",9} {"max ms",8} {"failed",7}");
foreach (var r in results)
    Console.WriteLine($"{r.Name,-28} {r.PerSecond,10:F0} {r.P50Ms,8:F2} {r.P99Ms,8:F2} {r.P999Ms,9:F2} {r.MaxMs,8:F2} {r.Failures,7}");

// Collector pauses stop every request at once; on a busy machine they make the tails.
Console.WriteLine($"GC: {(GCSettings.IsServerGC ? "server" : "workstation")}, pauses {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all, " +
    $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2)");
// Stopped before the delete, so the server is no longer working in the folder being removed.
await server.StopAsync();
// A folder that cannot be removed is left in the temp directory; the results are already printed.
try { Directory.Delete(root, recursive: true); } catch (IOException) { }
