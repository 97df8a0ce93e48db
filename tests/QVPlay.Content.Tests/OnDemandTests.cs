/*
 * Tests building demo content in steps: a light first start, then each song when it is first asked
 * for. ContentBuilder.Build or FirstStart.Ensure fills a folder with the catalogue and other light
 * parts, and OnDemand.Ensure later builds a missing bundle from its path. The tests look at which
 * files exist and count log lines or progress steps to tell a real build from a call that found
 * its work done. They also check that unknown paths build nothing and that imported songs survive
 * a change of generator version.
 */
using System.Globalization;
using System.Text.Json;
using QVPlay.Content.Build;

namespace QVPlay.Content.Tests;

public sealed class OnDemandTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvdemand-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed date keeps the built content independent of the day the tests run.
    /// </summary>
    static readonly DateOnly Date = new(2026, 12, 1);

    public void Dispose()
    {
        // Some cases never create the folder. The DirectoryNotFoundException that follows is an
        // IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Catalogue_first_then_the_song_on_its_first_request()
    {
        ContentBuilder.Build(new BuildOptions(_dir) { Parts = Parts.Catalogue, Drum = true, Piano = false, Date = Date });
        string song = ContentPaths.SongBundle(false, "D0007");
        Assert.False(File.Exists(Path.Combine(_dir, song)));
        Assert.True(File.Exists(Path.Combine(_dir, ContentPaths.Cover(false, "D0007"))));
        var row = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, ContentPaths.Store("catalogue.drum.json")))).RootElement
            .EnumerateArray().Single(r => r.GetProperty("id").GetString() == "D0007");
        // The size is stored as text, so it is parsed with the invariant culture; a locale with a
        // decimal comma would misread it.
        double estimate = double.Parse(row.GetProperty("sizes").GetProperty("P_MB").GetString()!, CultureInfo.InvariantCulture);

        var logs = new List<string>();
        Assert.True(OnDemand.Ensure(_dir, song, Date, logs.Add));
        // One line is logged for a build, so the number of lines serves as a build counter.
        Assert.Single(logs);
        // Asking for the song built its preview as well, so the request for the preview below
        // finds it and logs nothing.
        Assert.True(File.Exists(Path.Combine(_dir, ContentPaths.Preview(false, "D0007"))));
        double actual = new FileInfo(Path.Combine(_dir, song)).Length / 1048576.0;
        // The catalogue is written before the song exists, so its size is only an estimate. For a
        // 5 MB bundle anything from 3 to 8 MB passes.
        Assert.InRange(estimate, actual * 0.6, actual * 1.6);
        Assert.True(OnDemand.Ensure(_dir, ContentPaths.Preview(false, "D0007"), Date, logs.Add));
        Assert.Single(logs); // built once
    }

    [Theory]
    [InlineData("QV/MusicData/Drum/zz99.drum.p")]
    [InlineData("QV/MusicData/Drum/../../etc.drum.p")]
    [InlineData("QV/MusicData/Drum/Study/drumclass9.drum.p")]
    [InlineData("QV/MusicData/Piano/Lesson/lx001.piano.p")]
    [InlineData("QV/SceneData/other.txt")]
    public void Unknown_paths_build_nothing(string path)
    {
        Assert.False(OnDemand.Ensure(_dir, path, Date));
        // The existence check comes first because EnumerateFiles throws on a missing folder. A
        // folder without files also passes.
        Assert.False(Directory.Exists(_dir) && Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void Only_a_folder_the_builder_made_gets_its_gaps_filled()
    {
        // hand-made songs under demo ids: a missing bundle must stay missing, not become a demo song
        Directory.CreateDirectory(Path.Combine(_dir, "store"));
        File.WriteAllText(Path.Combine(_dir, ContentPaths.Store("catalogue.piano.json")), """[{ "id": "P0001", "title": "My Own Song" }]""");
        Assert.Null(OnDemand.ForFolder(_dir));

        // Building the store parts into the same folder is what makes ForFolder accept it.
        ContentBuilder.Build(new BuildOptions(_dir) { Parts = Parts.Store, Date = Date });
        Assert.NotNull(OnDemand.ForFolder(_dir));
    }
}

/// <summary>
/// Covers the first start on an empty folder, the repeated start, and the start after the generator
/// version has changed.
/// </summary>
public sealed class FirstStartTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvfirst-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void First_start_builds_the_light_parts_once_with_progress()
    {
        var steps = new List<(float, string)>();
        FirstStart.Ensure(_dir, new DateOnly(2026, 12, 1), (f, s) => steps.Add((f, s)));
        Assert.True(FirstStart.IsReady(_dir));
        Assert.Equal(6, steps.Count);
        // The fractions may repeat but must not fall, since they are compared with their own
        // sorted order.
        Assert.Equal(steps.Select(s => s.Item1).Order(), steps.Select(s => s.Item1));
        Assert.True(File.Exists(Path.Combine(_dir, ContentPaths.SceneBundle(true))));
        Assert.True(File.Exists(Path.Combine(_dir, ContentPaths.Store("catalogue.drum.json"))));
        // Songs are left out of the first start, and OnDemand can build them later.
        Assert.False(File.Exists(Path.Combine(_dir, ContentPaths.SongBundle(true, "P0001"))));

        steps.Clear();
        FirstStart.Ensure(_dir, new DateOnly(2026, 12, 1), (f, s) => steps.Add((f, s)));
        // A folder that is ready gives a single report of 1 with no text, so the caller still sees
        // the progress finish.
        Assert.Equal([(1f, "")], steps);
    }

    [Fact]
    public void A_new_generator_forgets_what_the_old_one_built_and_lists_it_under_the_new_version()
    {
        var date = new DateOnly(2026, 12, 1);
        // One path of each kind to be cleared: song, preview, book and lesson. The imported song
        // must stay, although it lies among the generated ones.
        string[] old = [ContentPaths.SongBundle(true, "P0001"), ContentPaths.Preview(true, "P0001"), ContentPaths.BookBundle(false, "drumclass1"), ContentPaths.LessonBundle(true, "LK001")];
        string imported = ContentPaths.SongBundle(true, "M0001");
        foreach (var path in old.Append(imported))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_dir, path))!);
            // One byte is enough, because only the presence of the files is checked.
            File.WriteAllBytes(Path.Combine(_dir, path), [1]);
        }
        Directory.CreateDirectory(Path.Combine(_dir, "store"));
        // A version one below the current one marks the folder as out of date.
        File.WriteAllText(Path.Combine(_dir, "store", "content-version.txt"), $"{FirstStart.GeneratorVersion - 1}\n");

        FirstStart.Ensure(_dir, date);

        Assert.All(old, path => Assert.False(File.Exists(Path.Combine(_dir, path)), path));
        Assert.True(File.Exists(Path.Combine(_dir, imported)));
        var row = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, ContentPaths.Store("catalogue.piano.json")))).RootElement.EnumerateArray().First();
        // The new catalogue carries the generator version in both version fields of a song, and
        // the study versions below follow it too.
        Assert.Equal((FirstStart.GeneratorVersion, FirstStart.GeneratorVersion), (row.GetProperty("ver").GetInt32(), row.GetProperty("plVer").GetInt32()));
        using var init = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, ContentPaths.Store("init.drum.json"))));
        Assert.All(init.RootElement.GetProperty("studyVer").EnumerateArray(), v => Assert.Equal(FirstStart.GeneratorVersion, v.GetInt32()));
    }
}
