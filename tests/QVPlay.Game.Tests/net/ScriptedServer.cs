using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace QVPlay.Game.Tests.Net;

/// <summary>
/// A local HTTP server (Kestrel on a free 127.0.0.1 port) that answers each path with a scripted status and body
/// (404 for paths without a script), and records every request. With <see cref="Hold"/> set, replies wait until it
/// is released.
/// </summary>
sealed class ScriptedServer : IDisposable
{
    public sealed record Seen(string Path, string Body, bool Chunked);

    readonly WebApplication _app;

    public ScriptedServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.Run(Reply);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
    }

    public int Port { get; }

    /// <summary>What <c>GM.url</c> holds for this server.</summary>
    public string Host => $"127.0.0.1:{Port}/";

    public ConcurrentDictionary<string, (int Status, string Body)> Replies { get; } = new();
    public ConcurrentQueue<Seen> Requests { get; } = new();
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>Answers <paramref name="path"/> with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public void Answer(string path, string body, int status = 200) => Replies[path] = (status, body);

    async Task Reply(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var path = context.Request.Path.Value!.TrimStart('/');
        Requests.Enqueue(new Seen(path, body, context.Request.Headers.TransferEncoding.ToString().Contains("chunked")));
        if (Hold is { } hold) await hold.Task.WaitAsync(context.RequestAborted);
        var (status, text) = Replies.TryGetValue(path, out var scripted) ? scripted : (404, "not here");
        context.Response.StatusCode = status;
        await context.Response.WriteAsync(text);
    }

    /// <summary>The form fields of a recorded request, in order.</summary>
    public static List<KeyValuePair<string, string>> Fields(Seen seen) =>
        seen.Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(kv => KeyValuePair.Create(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : "")))
            .ToList();

    public void Dispose()
    {
        Hold?.TrySetResult();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
