using QVPlay.Content.Audio;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// These tests play through the game; none listens to the music. Their content is rendered on the builder's built-in
/// synthesizer, a third of the soundfont's cost (encoding 44.1 kHz stereo is most of it): with several servers building
/// songs and books at once, the soundfont's builds ran past the tests' waits on a loaded machine. The soundfont path
/// has its own tests in QVPlay.Content.Tests.
/// </summary>
static class BuiltInMusic
{
    public static void Use() => MusicRenderer.UseBuiltIn();
}
