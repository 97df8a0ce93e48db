/*
 * Plays the importer's part by writing a finished import into a fake's State, then works the panel
 * that opens in answer. Clicks change the role of a track, play it alone or shift the key, and
 * UseParts hands the result to the fake, which records it in Chosen for the assertions. The panel
 * sees a new State when frames run, so frames follow each such change. Rows and buttons count from
 * 0 while track numbers count from 1, so "Role 1" belongs to track 2.
 */
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests.Lobby;

/// <summary>The part-choice panel a freshly imported file opens: its tracks with the importer's choice, changed with clicks.</summary>
public sealed class PartChoiceTests
{
    /// <summary>
    /// Holds a track for each starting role a piano song needs here: right hand, left hand, both
    /// hands and band. Tests depend on the order, as buttons are addressed by row.
    /// </summary>
    static readonly MySongTrack[] s_parts =
    [
        new(1, "Piano RH RH", "piano", 412, "G4-C7", TrackRole.RightHand),
        new(2, "Piano RH LH", "piano", 398, "C3-G5", TrackRole.BothHands),
        new(3, "Piano LH", "piano", 356, "E1-C4", TrackRole.LeftHand),
        new(4, "Trumpet", "brass", 280, "F4-D6", TrackRole.Band),
        new(5, "Bass", "bass", 301, "E1-G3", TrackRole.Band),
        new(6, "Drums", "drums", 1204, "B1-A5", TrackRole.Band),
    ];

    [Fact]
    public void The_importers_choice_is_shown_and_the_players_choice_is_imported()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano);
        var imports = FakeMySongs.In(f);

        imports.State = imports.State with { Added = 1, LastAdded = "Big Band Blues", LastFile = "/songs/Big Band Blues.mid", Parts = s_parts };
        var panel = f.Find("PartChoice").GetBehaviour<PartChoicePanel>()!;
        f.Headless.RunFrames(2);
        Assert.True(panel.IsOpen, "the panel did not open");
        Assert.Equal("\"Big Band Blues\" is ready in My songs.", panel.textTitle!.Value);
        Assert.Equal("2  Piano RH LH  ·  piano  ·  398 notes  ·  C3-G5", panel.textTracks[1].Value);
        string Role(int row) => f.Find("Role " + row).Find("Label")!.GetBehaviour<Engine.Ui.Text>()!.Value;
        Assert.Equal(["Right hand", "Both hands", "Left hand", "Band", "Band", "Band"], Enumerable.Range(0, 6).Select(Role));
        // Six tracks fill rows 0 to 5, so the next row must be switched off.
        Assert.False(panel.textTracks[6].Object.ActiveSelf);

        // the inner voice to the left hand (both → band → right → left), the trumpet's tune to the right
        for (int i = 0; i < 3; i++) f.Click("Role 1");
        f.Click("Role 3");
        f.Headless.RunFrames(2);
        Assert.Equal(["Right hand", "Left hand", "Left hand", "Right hand"], Enumerable.Range(0, 4).Select(Role));
        // a track heard alone, rendered on demand, with the lobby's music waiting meanwhile
        var lobbyMusic = f.Lm.lobbySound.audioSourceBGM!;
        // One second of silent stereo: 2 × 44100 samples at 44100 a second over two channels. The
        // lobby's music has to be playing beforehand, or its pause and return could not be seen.
        lobbyMusic.Clip = AudioClip.FromPcm(new float[2 * 44100], 2, 44100, "lobby");
        lobbyMusic.Play();
        f.Click("Listen 3");
        f.Headless.RunFrames(2);
        // Row 3 is the trumpet, so the request names the file and track 4.
        Assert.Equal([("/songs/Big Band Blues.mid", 4)], imports.Listened);
        Assert.True(panel.audioListen?.IsPlaying, "the trumpet's track is not playing");
        Assert.False(lobbyMusic.IsPlaying, "the lobby's music plays over the track");
        f.Click("UseParts");
        f.Headless.RunFrames(2);
        Assert.False(panel.audioListen!.IsPlaying);
        Assert.True(lobbyMusic.IsPlaying, "the lobby's music did not come back");
        var chosen = Assert.Single(imports.Chosen);
        Assert.Equal("/songs/Big Band Blues.mid", chosen.File);
        // Tracks 1 and 4 are now right hand, 2 and 3 left hand. Bass and drums stay with the band
        // and are in neither list.
        Assert.Equal([1, 4], chosen.Right);
        Assert.Equal([2, 3], chosen.Left);
        Assert.Equal(0, chosen.Semitones);
        Assert.False(panel.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_chosen_alone_imports_the_song_in_that_key(bool piano)
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, piano);
        var imports = FakeMySongs.In(f);
        imports.State = imports.State with { Added = 1, LastAdded = "Big Band Blues", LastFile = "/songs/Big Band Blues.mid", Parts = s_parts, Piano = piano };
        var panel = f.Find("PartChoice").GetBehaviour<PartChoicePanel>()!;
        f.Headless.RunFrames(2);
        Assert.Equal("Original key", panel.textKey!.Value);

        // half an octave down is as far as it goes; then up to a tone above the file
        for (int i = 0; i < 8; i++) f.Click("KeyDown");
        Assert.Equal("-6 semitones", panel.textKey.Value);
        for (int i = 0; i < 8; i++) f.Click("KeyUp");
        f.Headless.RunFrames(2);
        Assert.Equal("+2 semitones", panel.textKey.Value);
        // A picture of the panel is saved just for the piano case, and when the environment
        // variable names a folder; the assertions do not depend on it.
        if (piano && Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS") is { Length: > 0 } folder)
            f.Headless.SavePng(Path.Combine(folder, "part-choice.png"), new Color(0.04f, 0.035f, 0.09f));

        f.Click("UseParts");
        f.Headless.RunFrames(2);
        var chosen = Assert.Single(imports.Chosen);
        // the parts as offered: the piano's hands as the panel shows them, a drum song's the importer's
        Assert.Equal(piano ? "1,2 / 2,3" : " / ", $"{string.Join(",", chosen.Right)} / {string.Join(",", chosen.Left)}");
        Assert.Equal(2, chosen.Semitones);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_drum_song_charts_the_tracks_chosen_for_the_drums()
    {
        using var f = new LobbyFixture(LobbyCatalogue.Piano, piano: false);
        var imports = FakeMySongs.In(f);
        MySongTrack[] parts =
        [
            new(1, "Guitar", "guitar", 220, "E2-E5", TrackRole.Band),
            new(2, "Groove", "piano", 512, "B1-A5", TrackRole.Band),
            new(3, "Drums", "drums", 800, "B1-A5", TrackRole.Drums),
            new(4, "Congas", "drums", 96, "D4-E4", TrackRole.Drums),
        ];
        imports.State = imports.State with { Added = 1, LastAdded = "Groove", LastFile = "/songs/Groove.mid", Parts = parts, Piano = false };
        var panel = f.Find("PartChoice").GetBehaviour<PartChoicePanel>()!;
        f.Headless.RunFrames(2);
        string Role(int row) => f.Find("Role " + row).Find("Label")!.GetBehaviour<Engine.Ui.Text>()!.Value;
        Assert.Equal(["Band", "Band", "Drums", "Drums"], Enumerable.Range(0, 4).Select(Role));

        // nothing left to chart is refused; then the groove charted with the kit, the congas to the band
        f.Click("Role 2");
        f.Click("Role 3");
        f.Click("UseParts");
        f.Headless.RunFrames(2);
        Assert.Equal("Choose at least one track for the drums.", panel.textHint!.Value);
        Assert.True(panel.IsOpen);
        // Row 1 goes from band to drums and row 2 returns to drums, while the congas stay with the
        // band: tracks 2 and 3 are charted. Assert.Single also proves that the refused attempt
        // sent nothing.
        f.Click("Role 1");
        f.Click("Role 2");
        f.Click("UseParts");
        f.Headless.RunFrames(2);
        Assert.Equal([2, 3], Assert.Single(imports.Chosen).Drums);
        Assert.False(panel.IsOpen);
    }
}
