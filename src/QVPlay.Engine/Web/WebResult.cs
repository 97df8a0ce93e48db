using System.Text;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Web;

enum WebFailure { None, Network, Http, Data }

/// <summary>What a finished request produced; made once on the I/O side and then only read.</summary>
sealed class WebResult
{
    string? _text;

    public WebFailure Failure { get; init; }
    public long ResponseCode { get; init; }
    public string Error { get; init; } = "";
    public byte[]? Bytes { get; init; }
    public Texture? Texture { get; init; }
    public AssetBundle? Bundle { get; init; }
    public AudioClip? AudioClip { get; init; }
    public bool FromCache { get; init; }

    /// <summary>The body as UTF-8 without a byte-order mark; decoded on first read.</summary>
    public string Text => _text ??= Decode(Bytes);

    static string Decode(byte[]? bytes)
    {
        if (bytes is null) return "";
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public static WebResult Network(string error) => new() { Failure = WebFailure.Network, Error = error };
}
