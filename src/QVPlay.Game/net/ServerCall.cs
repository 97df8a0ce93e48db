using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Web;

namespace QVPlay.Game.Net;

/// <summary>
/// The common shape of a server request task: build the address, post the form, wait (bounded), classify the
/// reply by its grammar and report one result word. A task stopped at its wait (its object destroyed) makes no
/// callback and abandons its request.
/// </summary>
public static class ServerCall
{
    /// <summary>Reported when a reply's outcome part lacks "success", so no waiting form stays up for ever.</summary>
    public const string NoAnswer = "NoAnswer";

    /// <summary>A request still open after this many seconds of frames is abandoned as a network failure.</summary>
    public const float TimeLimitSeconds = 30f;

    /// <summary>
    /// Runs <paramref name="endpoint"/>: the address goes into <paramref name="url"/> (cleared first) when the task
    /// starts. <paramref name="read"/> classifies a reply whose outcome holds "success", stores what it stores and
    /// returns the word to report (null: none); a <see cref="ReplyReadException"/> from it reports the reading-failure word.
    /// </summary>
    /// <param name="abandonWhenStopped">False for a post that must go out even if its task ends at once (logout).</param>
    /// <param name="timeLimit">Seconds of frames before the request is abandoned; <see cref="TimeLimitSeconds"/> when not given.</param>
    public static IEnumerator Run(EngineHost host, StringBuilder url, Endpoint endpoint, IReadOnlyList<KeyValuePair<string, string>> form,
        Func<ServerReply, string?> read, Action<string>? action, bool abandonWhenStopped = true, float timeLimit = TimeLimitSeconds)
    {
        url.Clear();
        ServerAddress.AppendHost(url, GM.For(host).url).Append(endpoint.Path);
        var request = Web(host).PostForm(url.ToString(), form, endpoint.Chunked);
        var waited = 0f;
        try
        {
            while (!request.IsDone)
            {
                if (waited >= timeLimit)
                {
                    host.Log.Warning($"{endpoint.Path}: no answer after {timeLimit} s, abandoned");
                    request.Abort();
                    Report(host, endpoint, endpoint.NetFailWord, action);
                    yield break;
                }
                yield return null;
                waited += host.Time.UnscaledDeltaTime;
            }
        }
        finally
        {
            if (abandonWhenStopped) request.Abort();
        }

        if (request.IsNetworkError || request.IsHttpError || request.IsDataError)
        {
            host.Log.Warning($"{endpoint.Path}: {request.Error}");
            Report(host, endpoint, endpoint.NetFailWord, action);
            yield break;
        }
        var reply = endpoint.LineReply ? ServerReply.Lines(request.Text) : ServerReply.Fields(request.Text);
        if (!reply.IsSuccess)
        {
            host.Log.Warning($"{endpoint.Path}: the reply does not report success");
            Report(host, endpoint, NoAnswer, action);
            yield break;
        }
        string? word;
        try
        {
            word = read(reply);
        }
        catch (ReplyReadException e)
        {
            host.Log.Warning($"{endpoint.Path}: reply unreadable: {e.Message}");
            word = endpoint.ReadFailWord;
        }
        Report(host, endpoint, word, action);
    }

    /// <summary>The current language letter ("k", "e", …); "k" for an index outside the table.</summary>
    public static string LanguageLetter(GM gm) =>
        gm.language >= 0 && gm.language < gm.languageStr.Length ? gm.languageStr[gm.language] : gm.languageStr[0];

    /// <summary>The host's web client (made on first use where the host set none).</summary>
    public static WebClient Web(EngineHost host) => host.Singleton(() => new WebClient(host.Log));

    static void Report(EngineHost host, Endpoint endpoint, string? word, Action<string>? action)
    {
        host.Log.Info($"{endpoint.Path}: {(word ?? "(no word)")}");
        if (word != null) action?.Invoke(word);
    }

    /// <summary>Form fields in the order given: name, value, name, value…</summary>
    public static KeyValuePair<string, string>[] Form(params string[] namesAndValues)
    {
        var fields = new KeyValuePair<string, string>[namesAndValues.Length / 2];
        for (var i = 0; i < fields.Length; i++) fields[i] = new(namesAndValues[2 * i], namesAndValues[2 * i + 1]);
        return fields;
    }
}
