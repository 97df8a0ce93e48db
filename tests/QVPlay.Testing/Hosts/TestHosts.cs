using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Headless;

namespace QVPlay.Testing;

/// <summary>Headless hosts for tests: strict, so an exception the engine catches from game code fails the test.</summary>
public static class TestHosts
{
    public static HeadlessHost Headless(int width = 1920, int height = 1080, IAudioOutput? audio = null, Log? log = null) =>
        new(width, height, audio, log) { Strict = true };
}
