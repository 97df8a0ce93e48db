// Requests per second and latency of the server on loopback: login, music list and result update,
// each with 32 connections kept busy. Usage: dotnet run -c Release --project bench/QVPlay.Server.Bench [-- seconds [name]]
// (name: run only the endpoints whose name contains it, e.g. "update"; or one of the abuse runs: flood, wal, rank, guesses).
using System.Globalization;
using System.Runtime;
using QVPlay.Server.Bench;

const int Connections = 32;
var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var only = args.Length > 1 ? args[1] : "";
if (AbuseRuns.Find(only) is { } abuse) return await abuse(seconds);

await using var server = await BenchServer.StartAsync(Connections);
var keys = new string[Connections];
for (var i = 0; i < Connections; i++)
{
    await server.SignUpAsync($"bench{i}", "bench password");
    keys[i] = await server.LoginAsync($"bench{i}", "bench password");
    foreach (var song in BenchServer.SongIds.Take(20))
        await server.PostAsync("QV/DataBase/Piano/pianoAccountMusicAdd.php", ("accountkey", keys[i]), ("musicid", song));
}

var warmUp = TimeSpan.FromSeconds(2);
var duration = TimeSpan.FromSeconds(seconds);
var runs = new List<(string Name, Func<int, long, Task<bool>> Request)>
{
    ("music list", async (_, _) => (await server.MusicListAsync()).Contains("Succesfully Music List!")),
    ("result update", async (worker, n) =>
        (await ResultUpload.SendAsync(server, keys[worker], n)).Contains("Succesfully AccountMusic Update!")),
    ($"login (PBKDF2 {server.Options.PasswordIterations:N0})", async (worker, _) =>
        (await server.PostAsync("QV/DataBase/login.php", ("id", $"bench{worker}@example.com"), ("pw", "bench password"),
            ("instrument", "piano"), ("device", $"dev{worker}"))).Contains("Succesfully Login!")),
};
var results = new List<LoadRun.Result>();
foreach (var (name, request) in runs.Where(r => r.Name.Contains(only, StringComparison.OrdinalIgnoreCase)))
    results.Add(await LoadRun.RunAsync(name, Connections, warmUp, duration, request));

Console.WriteLine($"{Environment.ProcessorCount} cores, {Connections} connections, {seconds} s per run, {server.StoreName}");
LoadRun.PrintTable(results);

// Collector pauses stop every request at once; on a busy machine they make the tails.
Console.WriteLine($"GC: {(GCSettings.IsServerGC ? "server" : "workstation")}, pauses {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all, " +
    $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2)");
return 0;
