/*
 * Checks how notes are named, first as a plain lookup by key, style and language, then as text in
 * a running play scene. The scene tests seed the naming option before the game is built, lay a
 * chart, start play and read the labels of the active notes. F6 changes the option while the scene
 * runs.
 */
using QVPlay.Engine.World;

namespace QVPlay.Game.Tests;

public class NoteNamesTests
{
    /// <summary>
    /// Keys count from 1 at the lowest A, so key 4 is the first C and key 40 is C4, as (40 + 8) /
    /// 12 = 4. In "d" key 51 is H, and B is the key one semitone below it. Key 0 lies before the
    /// first key and gives an empty name.
    /// </summary>
    [Theory]
    [InlineData(40, NoteNameStyle.Letters, "e", "C4")]
    [InlineData(1, NoteNameStyle.Letters, "e", "A")]
    [InlineData(4, NoteNameStyle.Letters, "e", "C1")]
    [InlineData(88, NoteNameStyle.Letters, "e", "C8")]
    [InlineData(41, NoteNameStyle.Letters, "e", "C#")]
    [InlineData(51, NoteNameStyle.Letters, "e", "B")]
    [InlineData(51, NoteNameStyle.Letters, "d", "H")]
    [InlineData(50, NoteNameStyle.Letters, "d", "B")]
    [InlineData(40, NoteNameStyle.Solfege, "e", "Do4")]
    [InlineData(47, NoteNameStyle.Solfege, "s", "Sol")]
    [InlineData(42, NoteNameStyle.Solfege, "f", "Ré")]
    [InlineData(47, NoteNameStyle.Solfege, "v", "Son")]
    [InlineData(40, NoteNameStyle.Solfege, "k", "도4")]
    [InlineData(45, NoteNameStyle.Solfege, "j", "ファ")]
    [InlineData(40, NoteNameStyle.Off, "e", "")]
    [InlineData(0, NoteNameStyle.Letters, "e", "")]
    public void Piano_keys_are_named_in_the_languages_convention_with_the_octave_on_c(int key, NoteNameStyle style, string language, string name) =>
        Assert.Equal(name, NoteNames.Piano(key, style, language));

    /// <summary>
    /// A note with no label object or no text reads as "", the same as one whose label is empty.
    /// </summary>
    static string[] NoteLabels(PlayFixture f) => LoadingPopup.For(f.Engine)!.notePrefab
        .Where(p => p.active)
        .Select(p => p.Object.Find("NoteName")?.GetBehaviour<WorldText>()?.Text ?? "")
        .ToArray();

    [Fact]
    public void In_practice_the_chosen_names_stand_on_the_keys_and_the_falling_notes_and_leave_with_the_option()
    {
        using var f = new PlayFixture(mode: GM.MusicListMode.Practice, seed: p => p.SetInt(PrefKeys.PracticeNoteNames, 1));
        f.Gm.language = 1;
        f.Chart(10, new[] { (40, 3f, 0f), (47, 4f, 0f) }).Start();
        var labels = f.Engine.Find("PlayField")!.GetBehaviour<NoteNameLabels>()!;
        Assert.Equal("C4", labels.KeyLabel(40));
        Assert.Equal(new[] { "C4", "G" }, NoteLabels(f));
        f.Headless.KeyDown(Engine.Input.Key.F6);
        f.Headless.Frame();
        Assert.Equal("Do4", labels.KeyLabel(40));
        Assert.Equal(new[] { "Do4", "Sol" }, NoteLabels(f));
        Assert.Equal(2, f.Game.Prefs.GetInt(PrefKeys.PracticeNoteNames));
        // The key has to come up first, so that the next KeyDown is a new press and moves the
        // option on from solfège to off.
        f.Headless.KeyUp(Engine.Input.Key.F6);
        f.Headless.KeyDown(Engine.Input.Key.F6);
        f.Headless.Frame();
        Assert.Equal(new[] { "", "" }, NoteLabels(f));
    }

    [Fact]
    public void Drum_notes_show_their_pad_and_free_play_shows_no_names()
    {
        using (var f = new PlayFixture(piano: false, mode: GM.MusicListMode.Practice, seed: p => p.SetInt(PrefKeys.PracticeNoteNames, 1)))
        {
            f.Chart(10, new[] { (4, 3f, 0f), (5, 3.5f, 0f), (3, 4f, 0f) }).Start();
            Assert.Equal(new[] { "Snare", "Kick", "Open HH" }, NoteLabels(f));
        }
        // Same option, but in the fixture's default Arcade mode, where the label stays empty.
        using (var f = new PlayFixture(seed: p => p.SetInt(PrefKeys.PracticeNoteNames, 1)))
        {
            f.Chart(10, new[] { (40, 3f, 0f) }).Start();
            Assert.Equal(new[] { "" }, NoteLabels(f));
        }
    }
}
