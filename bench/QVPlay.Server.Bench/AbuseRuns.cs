namespace QVPlay.Server.Bench;

/// <summary>The hostile loads, each bounded in count and time and on loopback only; each returns 0 when its target is met.</summary>
public static class AbuseRuns
{
    public static Func<int, Task<int>>? Find(string name) => name switch
    {
        "flood" => FloodRun.RunAsync,
        "wal" => WalRun.RunAsync,
        "rank" => RankRun.RunAsync,
        "guesses" => GuessRun.RunAsync,
        _ => null,
    };

    public static int Verdict(string what, bool met)
    {
        Console.WriteLine($"{what}: {(met ? "met" : "NOT MET")}");
        return met ? 0 : 1;
    }
}
