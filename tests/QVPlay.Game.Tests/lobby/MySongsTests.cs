namespace QVPlay.Game.Tests.Lobby;

/// <summary>The lobby's side of the player's own files: the import's progress line and the message when a file cannot be opened.</summary>
public sealed class MySongsTests
{
    [Fact]
    public void The_import_shows_its_progress_and_a_file_that_cannot_be_opened_says_why()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        var imports = FakeMySongs.In(f);

        var status = f.Find("MySongsStatus").GetBehaviour<Engine.Ui.Text>()!;
        imports.State = imports.State with { Working = "waltz.mid", Progress = 0.4f };
        f.Headless.RunFrames(2);
        Assert.Equal("Opening waltz.mid… 40 %", status.Value);

        imports.State = imports.State with { Working = null, Failures = 1, LastFailure = "broken.mid could not be opened: broken.mid is not a standard MIDI file." };
        f.Headless.RunFrames(3);
        Assert.Equal("", status.Value);
        Assert.Equal(imports.State.LastFailure, f.Lm.msgPopup.textMsg!.Value);
    }
}
