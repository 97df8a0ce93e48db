using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>
/// The game manager without the closure that <see cref="GM.For"/> builds on every call: play code asks for it many
/// times a frame and must not allocate.
/// </summary>
internal static class PlayGM
{
    public static GM Of(EngineHost host) => host.TryGetService<GM>(out var gm) ? gm : GM.For(host);
}
