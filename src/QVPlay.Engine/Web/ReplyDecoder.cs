using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

/// <summary>Turns a successful reply body into the object a request asked for.</summary>
static class ReplyDecoder
{
    public static WebResult None(WebRequest _, byte[] bytes) => new() { Bytes = bytes };

    public static WebResult Texture(byte[] bytes, string name, ImageLimits limits) =>
        ImageDecoder.TryDecode(bytes, name, out var error, limits) is { } texture
            ? new WebResult { Bytes = bytes, Texture = texture }
            : DataError(bytes, "texture could not be decoded: " + error);

    public static WebResult DataError(byte[] bytes, string error) =>
        new() { Failure = WebFailure.Data, Bytes = bytes, Error = error };
}
