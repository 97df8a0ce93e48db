/*
 * Inspects the finished content tree as the game and server would find it: notice images, scene
 * bundles, startup records and catalogue rows. The tests share one prebuilt tree through the
 * collection fixture and only read from it, so their order does not matter. Paths come mostly from
 * ContentPaths, and a few literal ones pin the layout itself.
 */
using System.Text.Json;
using QVPlay.Content.Build;
using QVPlay.Content.Language;
using QVPlay.Content.Scenes;

namespace QVPlay.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public class ContentLayoutTests(BuiltContent content)
{
    [Fact]
    public void Notices_tutorials_and_update_addresses_exist_per_flavour_and_language()
    {
        foreach (bool piano in new[] { true, false })
        {
            Assert.Equal(3, File.ReadAllLines(content.PathOf(ContentPaths.UpdateUrl(piano))).Length);
            foreach (char l in Languages.Letters)
            {
                // Eleven images per language and flavour: two plain names, five tutorials and four
                // numbered notices.
                var names = new List<string> { "Urgent_", "Notice_" };
                names.AddRange(Enumerable.Range(1, 5).Select(k => $"Tutorial_{k}_"));
                names.AddRange(Enumerable.Range(1, 4).Select(n => $"Notice_{n}_"));
                foreach (var name in names)
                {
                    var bytes = File.ReadAllBytes(content.PathOf(ContentPaths.Notice(piano, name, l)));
                    Assert.Equal(0x89, bytes[0]); // PNG
                }
            }
        }
        // The loop takes its paths from ContentPaths, so only these literals would catch a change
        // in the folder or file naming.
        Assert.True(File.Exists(content.PathOf("QV/Notice/Piano/QVPTutorial_3_e.png")));
        Assert.True(File.Exists(content.PathOf("QV/Notice/Drum/QVDNotice_2_k.png")));
    }

    [Theory]
    [InlineData(true, "Key_White", "Note_3")]
    [InlineData(false, "Pad_Kick", "DrumNote_9")]
    public void Scene_bundle_holds_the_art_and_the_clips(bool piano, string instrumentSprite, string noteSprite)
    {
        // One test body serves both flavours; the sprite names passed in are the ones that tell
        // piano art from drum art.
        var bundle = Bundles.Open(content.PathOf(ContentPaths.SceneBundle(piano)));
        var names = bundle.LoadSprites(SceneBuilder.AtlasName).Select(s => s.Name).ToHashSet();
        Assert.Contains(instrumentSprite, names);
        Assert.Contains(noteSprite, names);
        Assert.All(Enumerable.Range(0, 10), d => Assert.Contains($"Digit_{d}", names));
        // Grades run from 0 to 7, with a separate sprite for having none.
        Assert.All(Enumerable.Range(0, 8), g => Assert.Contains($"Grade_{g}", names));
        Assert.Contains("Grade_None", names);
        Assert.NotNull(bundle.LoadSprite("ALBUM"));
        Assert.NotNull(bundle.LoadSprite("Background_Play"));
        // Decoding the stored bytes proves that the clip is playable, not merely listed in the
        // bundle.
        var clip = Ogg.Decode(Bundles.Raw(content.PathOf(ContentPaths.SceneBundle(piano)), SceneBuilder.CalibrationClip));
        Assert.True(clip.Seconds >= 30);
    }

    [Fact]
    public void Startup_records_name_a_version_per_book()
    {
        using var piano = JsonDocument.Parse(File.ReadAllText(content.PathOf(ContentPaths.Store("init.piano.json"))));
        using var drum = JsonDocument.Parse(File.ReadAllText(content.PathOf(ContentPaths.Store("init.drum.json"))));
        // The piano count is exact, so adding or removing a piano book version means changing it
        // here; the drum count is only a minimum.
        Assert.Equal(19, piano.RootElement.GetProperty("studyVer").GetArrayLength());
        Assert.True(drum.RootElement.GetProperty("studyVer").GetArrayLength() >= 6);
        Assert.Equal(1, piano.RootElement.GetProperty("dataType").GetInt32());
        Assert.Equal(1, piano.RootElement.GetProperty("spriteType").GetInt32());
    }

    [Fact]
    public void Subset_build_keeps_the_rows_of_other_songs()
    {
        var rows = JsonDocument.Parse(File.ReadAllText(content.PathOf(ContentPaths.Store("catalogue.piano.json")))).RootElement;
        // Rows are matched by id, so their position in the catalogue is free to change.
        Assert.Contains(rows.EnumerateArray(), r => r.GetProperty("id").GetString() == BuiltContent.PianoSong);
    }
}
