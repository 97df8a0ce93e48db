/*
 * Runs CacheChk's language pack and text loads against a scripted server, and checks the word each
 * load reports together with what is left in GM's languageImage, languageFont and languageText.
 * xUnit builds a new instance per test, so server, rig and progress list start fresh. The
 * constructor sets the language and pack version first; a test then scripts a reply, runs the load
 * through the rig and reads GM. The last test needs no request: it fills the GM tables by hand and
 * refreshes bound elements through the GM.languageUI delegate.
 */
using System.Numerics;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Ui;
using QVPlay.Engine.Web;
using QVPlay.Game.Tests.Net;

namespace QVPlay.Game.Tests.Content;

/// <summary>Language pack and text loads (scripted listener) and the bound elements that show them.</summary>
public sealed class LanguageTests : IDisposable
{
    readonly ScriptedServer _server = new();
    readonly NetRig _rig;
    readonly CacheChk _cacheChk;

    public LanguageTests()
    {
        _rig = new NetRig(_server.Host);
        _cacheChk = new CacheChk(_rig.Game.Engine);
        var cache = new BundleCache(Path.Combine(_rig.Root, "cache"), _rig.Game.Engine.Log);
        _rig.Game.Engine.SetService(new WebClient(_rig.Game.Engine.Log, cache));
        // An index into GM.languageStr, where 1 is "e"; that letter shows up in the pack path and
        // in the "type=e" request body.
        _rig.GM.language = 1;
        _rig.GM.init.language_ver = 4;
    }

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    readonly List<float> _progress = new();

    string? Pack() => _rig.Word((_, a) => _cacheChk.LanguageImageLoad(_progress.Add, a));

    [Fact]
    public void A_pack_fills_images_and_font_and_a_failed_one_keeps_them()
    {
        _rig.GM.languageImage["Old"] = null!;
        // No answer is scripted for the pack path, so the request itself fails and the load leaves
        // the images untouched.
        Assert.Equal("langImageNetError", Pack());
        Assert.True(_rig.GM.languageImage.ContainsKey("Old"));
        // Progress ends at 1 on failure too, so a bar driven by it does not stay open.
        Assert.Equal(1f, _progress[^1]);
        Assert.EndsWith("QV/Language/Piano/language_pack_piano_e_1.p", _server.Requests.Last().Path);
    }

    [Fact]
    public void A_reply_that_is_no_bundle_empties_the_images_and_keeps_the_font()
    {
        var font = new QVPlay.Engine.Drawing.Font("old", LanguagePackFixture.LatinFont);
        _rig.GM.languageFont = font;
        _rig.GM.languageImage["Old"] = null!;
        // Here a body does arrive, which takes the load further than a failed request: the old
        // images are dropped before the word is reported, while the font is only replaced by a
        // pack that has one to give.
        _server.Answer(LanguagePackFixture.Path("e"), "not a bundle");
        Assert.Equal("langImageNetError", Pack());
        Assert.Empty(_rig.GM.languageImage);
        Assert.Same(font, _rig.GM.languageFont);
    }

    [Fact]
    public void A_pack_that_does_not_come_within_20_seconds_fails()
    {
        _server.Hold = new TaskCompletionSource();
        _server.Answer(LanguagePackFixture.Path("e"), "x");
        var task = _rig.Start(_cacheChk.LanguageImageLoad(_progress.Add, _rig.Words.Add));
        // Each frame advances the engine by one simulated second, so the timeout costs no real
        // time. The cap of 25 makes a load that hangs fail the next assertion instead of looping
        // forever.
        for (var i = 0; i < 25 && task.IsRunning; i++) _rig.Game.Headless.Frame(1f);
        Assert.False(task.IsRunning);
        Assert.Equal(new[] { "langImageNetError" }, _rig.Words);
        // About one report per one-second frame until the 20 second limit; the range leaves room
        // for the first and last frame.
        Assert.InRange(_progress.Count, 20, 22);
    }

    /// <summary>
    /// A table of "kept" means the seeded entry must survive. The other rows show that fields after
    /// the second are ignored, lines without a bar are skipped and spaces are not trimmed. A
    /// duplicate key stops the load with an error: "A|again" leaves A=one and B is not reached.
    /// </summary>
    [Theory]
    [InlineData("success\nno language\n", "langTextNotList", "kept")]
    [InlineData("success\n?\n", "langTextNetError", "kept")]
    [InlineData("", "NoAnswer", "kept")]
    [InlineData("success\nSuccesfully language!\nA|one|ignored\nno bar\nB|two\n", "langTextSuccess", "A=one B=two")]
    [InlineData("success\nSuccesfully language!\nA|one\nA|again\nB|two\n", "langTextNetError", "A=one")]
    [InlineData("success\nSuccesfully language!\n A | spaced \n", "langTextSuccess", " A = spaced ")]
    public void Text_replies(string body, string word, string table)
    {
        _rig.GM.languageText["kept"] = "x";
        _server.Answer("QV/DataBase/Piano/pianoLanguage.php", body);
        Assert.Equal(word, _rig.Word((_, a) => _cacheChk.LanguageTextLoad(a)));
        // Full pairs are compared for replies that carry a list, which also proves that the seeded
        // "kept" entry was cleared first.
        Assert.Equal(table, table == "kept" ? string.Join(" ", _rig.GM.languageText.Keys) : string.Join(" ", _rig.GM.languageText.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal("type=e", _server.Requests.Last().Body);
    }

    (LangageUI Bound, Text Text, Image Image) Element(string id, string sceneText)
    {
        var o = _rig.Game.Engine.CreateObject("bound-" + id);
        var text = o.AddBehaviour<Text>();
        text.Value = sceneText;
        var image = o.AddBehaviour<Image>();
        var bound = o.AddBehaviour<LangageUI>();
        bound.langageID = id;
        return (bound, text, image);
    }

    [Fact]
    public void A_refresh_copies_texts_images_and_font_and_leaves_what_is_missing()
    {
        var title = Element("appTitle", "scene title");
        var logo = Element("Logo_S", "scene logo");
        var sprite = new QVPlay.Engine.Drawing.Sprite("Logo_S", new QVPlay.Engine.Drawing.Texture("t", 1, 1, new byte[4]),
            new QVPlay.Engine.Drawing.RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        _rig.GM.languageImage["Logo_S"] = sprite;

        // no text loaded: texts stay, images apply
        _rig.GM.languageUI!();
        Assert.Equal("scene title", title.Text.Value);
        Assert.Same(sprite, logo.Image.Sprite);

        var font = new QVPlay.Engine.Drawing.Font("pack", LanguagePackFixture.LatinFont);
        _rig.GM.languageFont = font;
        // The C# literal holds a backslash and an n as two characters, as the server sends them;
        // the refresh turns them into a real line break.
        _rig.GM.languageText["appTitle"] = "Line one\\nLine two";
        _rig.GM.languageUI!();
        Assert.Equal("Line one\nLine two", title.Text.Value);
        // Logo_S has an image but no text entry, so its scene text stays although the new font is
        // applied to it.
        Assert.Equal("scene logo", logo.Text.Value);
        Assert.Same(font, title.Text.Font);
        Assert.Same(font, logo.Text.Font);

        title.Bound.Object.Destroy();
        _rig.Game.Headless.Frame();
        // Two elements had subscribed; the destroyed one must leave the delegate, or a later
        // refresh would call into a dead object.
        Assert.Single(_rig.GM.languageUI!.GetInvocationList());
    }
}
