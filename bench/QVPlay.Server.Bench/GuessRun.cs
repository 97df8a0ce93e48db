using System.Diagnostics;

namespace QVPlay.Server.Bench;

/// <summary>
/// 60 parallel wrong passwords from one address at the production hash cost and the default limit of 10, and the
/// time a login takes for a wrong password against an address without an account.
/// </summary>
public static class GuessRun
{
    public static async Task<int> RunAsync(int seconds)
    {
        int evaluated;
        await using (var server = await BenchServer.StartAsync(64, o => o.RateLimits = new() { PerAddress = 1000 }))
        {
            await server.SignUpAsync("target", "the right password");
            var replies = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => server.PostAsync("QV/DataBase/login.php",
                ("id", "target@example.com"), ("pw", $"guess {i}"), ("instrument", "piano"), ("device", "d"))));
            evaluated = replies.Count(r => r == "success|no account");
            Console.WriteLine($"{Environment.ProcessorCount} cores, {server.StoreName}, PBKDF2 {server.Options.PasswordIterations:N0}: " +
                $"60 parallel wrong passwords, {evaluated} evaluated, {replies.Count(r => r.Contains("too many attempts"))} refused (limit {server.Options.RateLimits.PerAccount})");
        }

        await using var timing = await BenchServer.StartAsync(4);
        await timing.SignUpAsync("known", "the right password");
        var rounds = Math.Max(10, seconds * 2);
        async Task<double> MedianMs(string email)
        {
            var times = new List<double>();
            for (var i = 0; i < rounds; i++)
            {
                var clock = Stopwatch.StartNew();
                await timing.PostAsync("QV/DataBase/login.php", ("id", email), ("pw", "wrong password"), ("instrument", "piano"), ("device", "d"));
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            return times[times.Count / 2];
        }
        var known = await MedianMs("known@example.com");
        var unknown = await MedianMs("nobody@example.com");
        Console.WriteLine($"login with a wrong password, median of {rounds}: account exists {known:F1} ms, no account {unknown:F1} ms");
        return AbuseRuns.Verdict("at most 10 of 60 evaluated, unknown addresses as slow as known ones (within a half)",
            evaluated <= 10 && unknown > known * 0.5);
    }
}
