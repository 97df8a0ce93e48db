/*
 * Opens many raw TCP sockets that send nothing to a loopback server, then checks how many stay
 * open and whether ordinary requests are still answered. Both tests take the same path: start a
 * server with small limits, open the flood with OpenIdleAsync, poll it with
 * OpenCountOnceSettledAsync, and dispose the sockets in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

/// <summary>Connections that send nothing cannot use up the server: one address is capped, idle ones are closed.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// An upper bound for polling, not a fixed wait: the loops end as soon as their condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_flood_of_idle_connections_from_one_address_is_cut_at_its_cap_and_others_are_served()
    {
        // The idle timeout is longer than Patience, so within the test sockets can only disappear
        // because of the cap.
        await using var server = await DemoServer.StartAsync(o => o.Connections = new() { PerAddress = 20, IdleTimeout = TimeSpan.FromMinutes(5) });
        // The flood gets a source address of its own, so the cap it fills is not the one the
        // request below counts against.
        var flood = await OpenIdleAsync(server, 200, IPAddress.Parse("127.0.0.2"));
        try
        {
            Assert.Contains("Succesfully Music List!", await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")));
            Assert.Equal(20, await OpenCountOnceSettledAsync(flood, atMost: 20));
        }
        finally
        {
            flood.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task Idle_connections_past_the_ceiling_are_closed_after_the_idle_timeout_and_service_resumes()
    {
        // Twice as many connections as the ceiling, with a timeout short enough for all of them to
        // expire while the test polls.
        await using var server = await DemoServer.StartAsync(o => o.Connections = new() { Max = 30, IdleTimeout = TimeSpan.FromSeconds(1) });
        var flood = await OpenIdleAsync(server, 60, IPAddress.Loopback);
        try
        {
            Assert.Equal(0, await OpenCountOnceSettledAsync(flood, atMost: 0));
            var deadline = DateTime.UtcNow + Patience;
            while (true)
            {
                try
                {
                    // A new client for each try, so no pooled connection from a failed one is
                    // reused. Past the deadline the catch filter stops matching and the exception
                    // fails the test.
                    using var http = new HttpClient { BaseAddress = server.Running.BaseUri };
                    using var reply = await http.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", new FormUrlEncodedContent([new("mbField", "P_MB")]));
                    Assert.Contains("Succesfully Music List!", await reply.Content.ReadAsStringAsync());
                    break;
                }
                catch (HttpRequestException) when (DateTime.UtcNow < deadline)
                {
                    await Task.Delay(100);
                }
            }
        }
        finally
        {
            flood.ForEach(s => s.Dispose());
        }
    }

    private static async Task<List<Socket>> OpenIdleAsync(LoopbackServer server, int count, IPAddress from)
    {
        var sockets = new List<Socket>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the source address; port 0 lets the system pick a
            // free port.
            socket.Bind(new IPEndPoint(from, 0));
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, server.Running.BaseUri.Port);
                sockets.Add(socket);
            }
            catch (SocketException)
            {
                socket.Dispose(); // refused at once: one fewer for the server to hold
            }
        }
        return sockets;
    }

    /// <summary>Waits until the server has closed all but <paramref name="atMost"/> of the sockets, then counts those left open.</summary>
    private static async Task<int> OpenCountOnceSettledAsync(List<Socket> sockets, int atMost)
    {
        var deadline = DateTime.UtcNow + Patience;
        // Running out of time does not throw: the last count is returned, so the caller's
        // assertion fails showing the real number.
        int open;
        while ((open = sockets.Count(IsOpen)) > atMost && DateTime.UtcNow < deadline) await Task.Delay(50);
        return open;
    }

    /// <summary>A socket the peer closed reads as readable with nothing to read.</summary>
    private static bool IsOpen(Socket socket) => !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
}
