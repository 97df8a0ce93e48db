namespace QVPlay.Engine.Json;

/// <summary>The text given to <see cref="JsonText.FromJson{T}"/> is not JSON of the expected shape.</summary>
public sealed class JsonTextException : Exception
{
    public JsonTextException(string message, Exception? inner = null) : base(message, inner) { }
}
