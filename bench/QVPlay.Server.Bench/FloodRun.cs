using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using QVPlay.Server.Hosting;

namespace QVPlay.Server.Bench;

/// <summary>
/// Idle connections that never send a request: 2,000 from one address, then 1,500 from 250 addresses against a
/// ceiling of 1,000. Counts what the server holds and whether other clients are served meanwhile.
/// </summary>
public static class FloodRun
{
    private const int Ceiling = 1000;

    public static async Task<int> RunAsync(int seconds)
    {
        await using var server = await BenchServer.StartAsync(8, o => o.Connections = new ConnectionLimits
        {
            Max = Ceiling,
            PerAddress = ConnectionLimits.PublicPerAddress,
            IdleTimeout = TimeSpan.FromSeconds(10),
        });
        Console.WriteLine($"{Environment.ProcessorCount} cores, ceiling {Ceiling}, {ConnectionLimits.PublicPerAddress} per address, idle timeout 10 s");

        var one = await OpenAsync(server, 2000, _ => IPAddress.Parse("127.0.0.2"));
        var heldFromOne = one.Count(IsOpen);
        var served = await LoadRun.RunAsync("music list during the flood", 8, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(seconds),
            async (_, _) => (await server.MusicListAsync()).Contains("Succesfully Music List!"));
        Console.WriteLine($"one address: 2000 opened, {heldFromOne} held by the server, {one.Count(IsOpen)} after {seconds} s more");
        LoadRun.PrintTable([served]);
        one.ForEach(s => s.Dispose());

        var many = await OpenAsync(server, 1500, i => IPAddress.Parse($"127.0.2.{i % 250 + 1}"));
        var heldFromMany = many.Count(IsOpen);
        var clock = Stopwatch.StartNew();
        TimeSpan? back = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                using var http = new HttpClient { BaseAddress = server.Server.BaseUri };
                using var reply = await http.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", new FormUrlEncodedContent([new("mbField", "P_MB")]));
                if ((await reply.Content.ReadAsStringAsync()).Contains("Succesfully Music List!"))
                {
                    back = clock.Elapsed;
                    break;
                }
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        var leftAfter = many.Count(IsOpen);
        Console.WriteLine($"250 addresses: 1500 opened, {heldFromMany} held (ceiling {Ceiling}); a new client served after " +
            $"{back?.TotalSeconds.ToString("F1") ?? "never"} s; {leftAfter} of the idle ones still open then");
        many.ForEach(s => s.Dispose());
        var alive = (await server.MusicListAsync()).Contains("Succesfully Music List!");
        return AbuseRuns.Verdict("flood: one address held to its cap, others served, ceiling kept, service back, process alive",
            heldFromOne <= ConnectionLimits.PublicPerAddress && served.Failures == 0 && heldFromMany <= Ceiling && back is not null && alive);
    }

    private static async Task<List<Socket>> OpenAsync(BenchServer server, int count, Func<int, IPAddress> from)
    {
        var sockets = new List<Socket>(count);
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(from(i), 0));
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, server.Server.BaseUri.Port);
                sockets.Add(socket);
            }
            catch (SocketException)
            {
                socket.Dispose();
            }
        }
        await Task.Delay(1000); // the server closes what it will not hold
        return sockets;
    }

    private static bool IsOpen(Socket socket) => !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
}
