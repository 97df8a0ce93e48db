using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

/// <summary>Turns a successful reply body into the object a request asked for.</summary>
static class ReplyDecoder
{
    public static WebResult None(WebRequest _, byte[] bytes) => new() { Bytes = bytes };

    /// <summary>Text is decoded when read; with a budget its size is taken now, so a text too large is refused unread.</summary>
    public static WebResult Text(byte[] bytes, DecodeBudget? budget) =>
        budget is null || budget.TryTake(2L * bytes.Length)
            ? new WebResult { Bytes = bytes }
            : DataError(bytes, "text of " + bytes.Length + " bytes " + budget.Refusal(2L * bytes.Length));

    public static WebResult Texture(byte[] bytes, string name, ImageLimits limits, DecodeBudget? budget) =>
        ImageDecoder.TryDecode(bytes, name, out var error, limits, budget) is { } texture
            ? new WebResult { Bytes = bytes, Texture = texture }
            : DataError(bytes, "texture could not be decoded: " + error);

    public static WebResult DataError(byte[] bytes, string error) =>
        new() { Failure = WebFailure.Data, Bytes = bytes, Error = error };
}
