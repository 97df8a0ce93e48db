/*
 * Checks how command lines become options, errors or printed answers, and that the key map leaves
 * no engine key out. The parser is called directly for options and errors, while help and version
 * go through the whole command line up to the text and exit code it gives.
 */
using QVPlay.Desktop.Cli;
using QVPlay.Desktop.Platform;
using QVPlay.Engine.Input;

namespace QVPlay.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Defaults_are_a_windowed_piano_game_at_1280_by_720()
    {
        var o = DesktopOptionsParser.Parse([]).Options!;
        // Compares whole option objects, so a property not named here must still hold its type's
        // own default.
        Assert.Equal(new DesktopOptions { Drum = false, Server = null, FullScreen = false, Width = 1280, Height = 720, ScreenshotPath = null }, o);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptionsParser.Parse(["--drum", "--server", "example.org", "--fullscreen", "--width", "800", "--height", "600", "--screenshot", "shot.png", "--frames", "5", "--midi-device", "/tmp/kbd", "--data", "d", "--max-fps", "75", "--soundfont", "gm.sf2"]).Options!;
        // SizeChosen has no switch of its own: it is expected because a width and height were
        // given, and stays unset in the defaults above.
        Assert.Equal(new DesktopOptions { Drum = true, Server = "example.org", FullScreen = true, Width = 800, Height = 600, SizeChosen = true, ScreenshotPath = "shot.png", ScreenshotFrames = 5, MidiDevice = "/tmp/kbd", DataRoot = "d", MaxFrameRate = 75, SoundFont = "gm.sf2" }, o);
        // The later of two contradicting switches wins.
        Assert.False(DesktopOptionsParser.Parse(["--fullscreen", "--windowed"]).Options!.FullScreen);
    }

    [Theory]
    [InlineData("--server", "--server needs a host name")]
    [InlineData("--server --drum", "--server needs a host name")]
    [InlineData("--width", "--width needs a whole number from 1 to 100000")]
    [InlineData("--width wide", "--width needs a whole number from 1 to 100000")]
    [InlineData("--frames 0", "--frames needs a whole number from 1 to 100000")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--soundfont", "--soundfont needs a file path")]
    [InlineData("--max-fps 5", "--max-fps needs a whole number from 10 to 1000")]
    [InlineData("--colour", "unknown option '--colour'")]
    public void Bad_options_are_errors_with_a_message(string args, string error)
    {
        // Splitting at spaces lets one string carry several arguments: "--server --drum" becomes
        // two, and the second must not be taken as the host name.
        var r = DesktopOptionsParser.Parse(args.Split(' '));
        Assert.Null(r.Options);
        Assert.Equal(error, r.Error);
    }

    [Theory]
    [InlineData("--help", "play <SONG>")]
    [InlineData("-h", "--fullscreen")]
    [InlineData("play --help", "--autoplay")]
    [InlineData("--version", "QVPlay 1.")]
    public void Help_lists_the_play_command_and_the_version_is_printed(string args, string shown)
    {
        Assert.True(DesktopOptionsParser.Parse(["--help"]).Help);
        var request = new DesktopCommandLine().Read(args.Split(' '));
        Assert.True(request.IsAnswer);
        var output = new StringWriter();
        // Asking for help or the version counts as success, so the exit code is 0.
        Assert.Equal(0, DesktopCommandLine.Answer(request, output));
        Assert.Contains(shown, output.ToString());
    }

    [Fact]
    public void Every_engine_key_has_a_MonoGame_key()
    {
        // The map only goes from MonoGame keys to engine keys, so each engine key is looked for
        // among the results of them all. Keys without a match are collected, so a failure names
        // them.
        var unmapped = Enum.GetValues<Key>().Where(k => k != Key.None)
            .Where(k => !Enum.GetValues<Microsoft.Xna.Framework.Input.Keys>().Any(m => KeyMap.TryMap(m, out var e) && e == k));
        Assert.Empty(unmapped);
    }
}
