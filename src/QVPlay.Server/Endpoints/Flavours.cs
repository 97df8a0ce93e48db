namespace QVPlay.Server.Endpoints;

/// <summary>The two flavours as the server names them, with their path folder and "qv" word.</summary>
public static class Flavours
{
    public static readonly (string Instrument, string Folder)[] All = [("piano", "Piano"), ("drum", "Drum")];
}
