/*
 * Exercises LoadFromPath with a song folder, a bundle file and a path where nothing exists,
 * checking the reported word and the song state left in GM. Each test builds its own LoaderRig,
 * writes its input under the rig's root, starts the load and runs frames until a result arrives.
 * The missing path is the exception: its word must be there as soon as the call returns.
 */
namespace QVPlay.Game.Tests.Songdata;

public class LoadFromPathTests
{
    [Fact]
    public void A_song_folder_anywhere_on_disk_loads_under_its_own_name()
    {
        using var rig = new LoaderRig();
        var folder = rig.WriteSongFolder("My Song #1", parent: Path.Combine(rig.Root, "elsewhere"), images: [SongFixtures.Png(20, 10)]);

        // The trailing slash must not leave the song nameless: the ID still comes out as "My Song
        // #1", in place of the rig's "Song01".
        rig.FromPath(folder + "/");
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal("My Song #1", rig.GM.playMusicSelect.musicInfo.musicID);
        Assert.Equal(3, rig.Data.noteClass.Length);
        Assert.Single(rig.Data.musicDataNoteSprite);
    }

    [Fact]
    public void A_bundle_file_loads_through_the_bundle_steps_and_names_its_song()
    {
        using var rig = new LoaderRig();
        // Clears the preset "Song01", so the ID asserted below can only have come from the bundle.
        rig.GM.playMusicSelect.musicInfo = default;
        var file = Path.Combine(rig.Root, "mysong.piano.p");
        File.WriteAllBytes(file, LoaderRig.SongBundle("MySong"));

        rig.FromPath(file);
        Assert.True(rig.RunUntilResult());

        Assert.Equal("MySong", rig.GM.playMusicSelect.musicInfo.musicID);
        Assert.Equal((false, 0f), rig.Downloads[^1]);
        Assert.Empty(Directory.GetFiles(rig.Cache.Folder));
        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal(2, rig.Data.musicDataNoteSprite.Length);
    }

    [Theory]
    [InlineData("", "eb0")]
    [InlineData("Second", "MusicData Succesfully")]
    public void A_bundle_of_several_songs_needs_the_id_named(string id, string word)
    {
        using var rig = new LoaderRig();
        rig.GM.playMusicSelect.musicInfo.musicID = id;
        var file = Path.Combine(rig.Root, "book.piano.p");
        // Both songs carry clips and a chart, so only the ID can decide between them.
        File.WriteAllBytes(file, LoaderRig.SongBundle("First", extra: w => w
            .AddAudio("Second.ogg", SongFixtures.Ogg).AddAudio("Second_v.ogg", SongFixtures.Ogg).AddText("Second_n.txt", SongFixtures.Chart)));

        rig.FromPath(file);
        Assert.True(rig.RunUntilResult());

        Assert.Equal(new[] { word }, rig.Results);
    }

    [Fact]
    public void A_path_that_is_neither_a_folder_nor_a_file_reports_v0()
    {
        using var rig = new LoaderRig();

        rig.FromPath(Path.Combine(rig.Root, "nothing here"));

        Assert.Equal(new[] { "v0" }, rig.Results);
    }
}
