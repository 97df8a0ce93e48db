/*
 * Checks the words, fonts and images of each game language, both in the tables that Languages
 * holds and in the packs and store files of the built content. The per-language theories run once
 * for each of Languages.Letters, with English, letter e, as the yardstick: the other tables must
 * have its keys and places but not its sentences. CodeKeys and SpriteNames list what must exist at
 * least, so a table or pack may hold more. Only the pack and store tests read the built content;
 * the others do without it.
 */
using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Fonts;
using QVPlay.Content.Language;
using QVPlay.Content.Notices;
using QVPlay.Engine.Bundles;

namespace QVPlay.Content.Tests;

/// <summary>
/// The collection shares one BuiltContent among its test classes, and xUnit passes it to the
/// constructor. Tests here only read it, since a change would reach the other tests that share it.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public class LanguageTests(BuiltContent content)
{
    /// <summary>Keys the game's code looks up itself.</summary>
    static readonly string[] CodeKeys =
    [
        "appTitle", "birch", "birchBasic", "cedar", "chapter", "clearCache", "dataRead", "deviceFail", "deviceLogin", "drumclass",
        "favoritesAdd", "favoritesDel", "idEmail", "idFail", "idfind", "infoTitle", "initError", "lesson", "lessonWait", "loadingData",
        "loginAccept", "loginFail", "logoutMsg", "memberFail", "memberPassword", "memberSucces", "msgQuit", "musicDownload", "musicError",
        "musicList", "musicListSearch", "netError", "netFail", "newVersion", "nickFail", "nickInput", "page", "pleaseWait", "pwsend",
        "sceneLoad", "selectMusic", "tamarind",
        "menuSetting", "settingLanguage", "back", "close", "ok", "fullScreen", "homePage", "logout", "search", "favorites",
        "practiceBadge", "speed", "difficulty", "bestScore", "maxCombo", "rate", "ranking", "preview", "stop", "preparing", "startGame",
        "selectSong", "levelEasy", "levelNormal", "levelHard", "levelOriginal", "sortEasy", "sortHard", "newRecord",
        "retry", "next", "toList", "toMenu", "pause", "resume", "restart", "vocal", "volumeMaster", "volumeBgm", "volumeMr", "volumeVoice",
        "volumeEffect", "instrumentSound", "syncSetting", "syncGuide", "downloadYes", "downloadNo", "homePageFail", "soundDefault", "save",
        "infoText", "midiInputs", "midiNone", "midiLastNote", "midiNoNote", "midiFrom", "midiEvery", "midiUnplugged", "midiGuideTo", "midiGuideNone",
        "midiGuideUnplugged", "syncButton", "clearCacheButton", "offlineMode", "menuHint", "catHot", "catNew", "catPop", "catKpop", "catAnime",
        "catKids", "catClassic", "catPianoSong", "catMySongs", "catFavorites", "catManager", "lastPractised", "mySongReady", "fullCombo", "hitEarly",
        "hitLate", "hitMean", "offerKeep", "offerKeepScore", "offerWith", "offerUse", "offerSet", "weakBar", "weakBars", "playScore", "playCombo",
        "playClick", "playSync", "playTempo", "soundSettings", "soundTitle", "visualiser", "keyHelpPiano", "keyHelpDrum",
        "sfInUse", "sfLoading", "sfNone", "sfBad", "sfFallback", "sfSilent", "midiBack", "midiGuideHere", "midiGuideBack", "calClock", "calOffset",
        "calUpDown", "calHit", "calUse", "calUseOffset", "calNoHits", "calOnTime", "calLate", "calEarly", "calFewHits", "calFits", "calSuggested",
        "calSet", "prKeysLoop", "prKeys", "prLoop", "prLoopFrom", "prLoopHint", "prLoopStart", "prLoopEnd", "prLoopOff", "prNamesLetters",
        "prNamesSolfege", "prNamesOff", "prForgivingOn", "prForgivingOff", "prSpeedUpOn", "prSpeedUpOff", "partHintPiano", "partHintDrum",
        "partTrack", "partNoName", "partNeedHand", "partNeedDrums", "badgeNew", "badgeLock", "partTrackFailed", "partBoth", "partDrums", "partBand", "partKey", "partKeyOriginal", "partKeyUp1", "partKeyDown1",
        "partKeySteps", "partUse", "partKeep", "handRight", "handLeft",
    ];

    /// <summary>Image names the game looks up in a pack.</summary>
    static readonly string[] SpriteNames =
    [
        "Logo_S", "Choice_Start", "Choice_Ready", "Choice_Preparing", "Sync_Start", "Sync_Stop", "Voice_On", "Voice_Off", "Metronome_On", "Metronome_Off",
        "Difficulty_Easy_L_On", "Difficulty_Easy_L_Off", "Difficulty_Easy_R_On", "Difficulty_Easy_R_Off", "Difficulty_Easy_On", "Difficulty_Easy_Off",
        "Difficulty_Normal_On", "Difficulty_Normal_Off", "Difficulty_Hard_On", "Difficulty_Hard_Off", "Difficulty_Original_On", "Difficulty_Original_Off",
        "List_Difficult_e_Off", "List_Difficult_e_On", "List_Difficult_h_Off", "List_Difficult_h_On", "List_Tamarind_Off", "List_Tamarind_On",
        "List_BirchBasic_Off", "List_BirchBasic_On", "List_Birch_Off", "List_Birch_On", "List_Cedar_Off", "List_Cedar_On",
        "List_DrumClass1_Off", "List_DrumClass1_On", "List_DrumClass2_Off", "List_DrumClass2_On", "List_DrumClass3_Off", "List_DrumClass3_On",
        "List_DrumClass4_Off", "List_DrumClass4_On", "StudyImage_Tamarind", "StudyImage_Birch", "StudyImage_Cedar", "StudyImage_DrumClass",
        "StudyImage_Lesson", "Result_Tamarind", "Result_Birch", "Result_Cedar", "Result_DrumClass", "Result_Lesson",
    ];

    public static TheoryData<char> Letters => new(Languages.Letters.ToCharArray());

    [Theory, MemberData(nameof(Letters))]
    public void Text_table_has_every_key_once_and_is_translated(char letter)
    {
        var texts = Languages.Texts(letter);
        var keys = texts.Select(t => t.Key).ToList();
        // A repeated key would make the ToDictionary calls on the English table throw, so
        // uniqueness is asserted before them.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Except works one way: a code key missing from the table is reported by name, while extra
        // keys pass here and are held to the English set by the next check.
        Assert.Empty(CodeKeys.Except(keys));
        // Sorting both sides leaves the order in the table free. Equal key sets also mean that the
        // lookups by t.Key below find an English entry.
        Assert.Equal(Languages.Texts('e').Select(t => t.Key).Order(), keys.Order());
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value) || t.Value.Contains('|') || t.Value.Contains('\n'), t.Key));
        // a translation fills the same places as the English text: the game formats it with the same values
        var places = Languages.Texts('e').ToDictionary(t => t.Key, t => Places(t.Value));
        // Sets are compared, so a translation may reorder or repeat places: "{1}: {0}" fits "{0}
        // of {1}", but dropping {1} or adding {2} fails.
        Assert.All(texts, t => Assert.True(places[t.Key].SetEquals(Places(t.Value)), $"'{t.Key}' has places {string.Join(",", Places(t.Value))}"));
        if (letter != 'e')
        {
            // short words like "OK" or "Tempo" may be shared; whole sentences never are
            var english = Languages.Texts('e').ToDictionary(t => t.Key, t => t.Value);
            // Two limits work together: a text equal to the English may have at most 12
            // characters, and at most 12 texts may be equal, so a table left mostly untranslated
            // fails even where its words are short.
            var same = texts.Where(t => t.Value == english[t.Key]).Select(t => t.Key).ToList();
            Assert.All(same, k => Assert.True(english[k].Length <= 12, $"'{k}' left in English"));
            Assert.True(same.Count <= 12, string.Join(", ", same));
        }
    }

    /// <summary>
    /// Collects the numbered places with their braces: "{0} / {1} ({0})" gives {0} and {1}. A text
    /// without places gives an empty set, which matches only an English text without places.
    /// </summary>
    static HashSet<string> Places(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();

    [Theory, MemberData(nameof(Letters))]
    public void Tips_are_translated_and_end_with_the_separator(char letter)
    {
        string wire = Languages.TipWire(letter);
        Assert.EndsWith("=", wire);
        // The last tip ends in '=' too, so that sign is cut off before splitting; otherwise "a=b="
        // would give a, b and an empty third tip.
        var tips = wire[..wire.LastIndexOf('=')].Split('=');
        // Equality also shows that no tip contains '=' itself, as it would split into more pieces
        // than the list has.
        Assert.Equal(Languages.Tips(letter), tips);
        // One tip left word for word in English is enough to fail.
        if (letter != 'e') Assert.Empty(tips.Intersect(Languages.Tips('e')));
    }

    [Theory, MemberData(nameof(Letters))]
    public void Tutorial_pages_and_notices_keep_to_the_flavours_own_tips(char letter)
    {
        // The study page is number 3, which the last assertion requires to differ between the
        // flavours, so its piano text joins the general tips that the drum flavour lacks.
        string PianoStudy() => NoticeBuilder.TutorialPage(letter, true, 3).Body;
        var pianoOnly = Languages.GeneralTips(letter, true).Except(Languages.GeneralTips(letter, false)).Append(PianoStudy()).ToList();
        Assert.NotEmpty(pianoOnly);
        foreach (var piano in new[] { true, false })
        {
            // Range(2, 3) means three numbers from 2 on, so notices 2, 3 and 4. With the five
            // pages that makes eight texts per flavour, and no two may be equal.
            var bodies = Enumerable.Range(1, 5).Select(k => NoticeBuilder.TutorialPage(letter, piano, k).Body)
                .Concat(Enumerable.Range(2, 3).Select(n => NoticeBuilder.NoticeTip(letter, piano, n))).ToList();
            Assert.Equal(bodies.Count, bodies.Distinct().Count());
            // The check is for drums alone, since the piano flavour is where these texts belong.
            if (!piano) Assert.Empty(bodies.Intersect(pianoOnly));
        }
        Assert.NotEqual(PianoStudy(), NoticeBuilder.TutorialPage(letter, false, 3).Body);
    }

    [Theory]
    // page, flavour, a word of its title that its tip must speak of
    [InlineData(1, true, "Free Play")]
    [InlineData(2, false, "practice mode")]
    [InlineData(3, true, "lesson books")]
    [InlineData(3, false, "drum classes")]
    [InlineData(4, true, "latency")]
    [InlineData(5, false, "favourites")]
    public void Each_tutorial_pages_tip_speaks_of_its_title(int page, bool piano, string words)
    {
        // The words looked for are English, so the page is built for letter e. The title must
        // match in case, while the body may write the words in any case.
        var (title, body) = NoticeBuilder.TutorialPage('e', piano, page);
        Assert.StartsWith($"How to play {page}/5 · ", title);
        Assert.Contains(words, body, StringComparison.OrdinalIgnoreCase);
    }

    [Theory, MemberData(nameof(Letters))]
    public void Pack_holds_every_sprite_and_a_font_for_every_character(char letter)
    {
        // the lesson words this language is shown (Traditional Chinese plays the shared "LC" lessons)
        string lesson = $"L{char.ToUpperInvariant(Languages.LessonLetter(letter))}001";
        // Builds the lesson in memory and takes its text, whose characters the font must also
        // have. A lesson letter of c gives the id LC001.
        string words = System.Text.Encoding.UTF8.GetString(Books.BookBuilder.Lesson(true, lesson).Find(lesson + "_ml.txt")!.Data);
        foreach (bool piano in new[] { true, false })
        {
            var bundle = Bundles.Open(content.PathOf(ContentPaths.LanguagePack(piano, letter)));
            var sprites = bundle.LoadSprites("LanguageImage_" + letter);
            Assert.Empty(SpriteNames.Except(sprites.Select(s => s.Name)));
            // The kind is asserted before loading, so a pack with some other asset under this name
            // fails here rather than in the font checks below.
            Assert.Equal(AssetKind.Font, bundle.KindOf("LanguageFont_" + letter));
            var font = bundle.LoadFont("LanguageFont_" + letter)!;
            // The font is cut to chosen characters, so a new text can need one it lacks. The
            // coverage text is checked here and the lesson words separately below, as they come
            // from a lesson and not from the coverage text.
            var missing = FontSubsetter.MissingGlyphs(font.Data, LanguageBuilder.CoverageText(letter));
            // Codepoints are turned back into characters, so the failure shows the very ones the
            // font lacks.
            Assert.True(missing.Count == 0, "missing: " + string.Concat(missing.Select(char.ConvertFromUtf32)));
            Assert.Empty(FontSubsetter.MissingGlyphs(font.Data, words));
        }
    }

    [Fact]
    public void Coverage_text_holds_every_song_title()
    {
        // Only the coverage text of letter k is examined. The pack test demands a glyph for its
        // characters, so a title found here can be drawn from that language's font.
        var text = LanguageBuilder.CoverageText('k');
        Assert.All(DemoCatalogue.Piano.Concat(DemoCatalogue.Drum), s => Assert.Contains(s.Title, text));
    }

    [Fact]
    public void Subset_drops_outlines_it_was_not_asked_for()
    {
        // Without the Latin font this test fails and names the package to install; it is not
        // skipped.
        var source = File.ReadAllBytes(Art.FontFiles.LatinFile ?? throw new InvalidOperationException("install fonts-noto-core"));
        var subset = FontSubsetter.Subset(source, FontSubsetter.Codepoints("Hello"));
        Assert.Empty(FontSubsetter.MissingGlyphs(subset, "Hello"));
        // Neither letter occurs in "Hello", so both must be reported. The size check then shows
        // that the data really shrank, to less than half of the source.
        Assert.Equal(['Z', 'q'], FontSubsetter.MissingGlyphs(subset, "Zq").Select(c => (char)c));
        Assert.True(subset.Length < source.Length / 2);
    }

    [Fact]
    public void Store_holds_text_tables_and_tips_for_every_language()
    {
        foreach (char l in Languages.Letters)
        {
            // Text tables are stored per flavour, while one tips file serves both. Only the
            // presence of the files is checked, not what they hold.
            Assert.True(File.Exists(content.PathOf(ContentPaths.Store($"language/piano/{l}.json"))));
            Assert.True(File.Exists(content.PathOf(ContentPaths.Store($"language/drum/{l}.json"))));
            Assert.True(File.Exists(content.PathOf(ContentPaths.Store($"tips/{l}.json"))));
        }
    }
}
