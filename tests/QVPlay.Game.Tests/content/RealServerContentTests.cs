/*
 * Runs CacheChk against a real server to check the words it reports and the state it leaves in the
 * game manager. Each test builds a rig pointed at that server, calls a load through rig.Word,
 * which returns the word passed to the callback, and then reads rig.GM. Order matters: start-up
 * fills in the versions before the language pack is loaded.
 */
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Web;
using QVPlay.Game.Tests.Net;
using QVPlay.Testing.Server;

namespace QVPlay.Game.Tests.Content;

/// <summary>The start-up request and both language loads against the real server on a loopback port.</summary>
public sealed class RealServerContentTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test, so every test has a server of
    /// its own.
    /// </summary>
    LoopbackServer _server = null!;

    /// <summary>
    /// Only the pack for letter e is served, so an image load for a language without a pack must
    /// fail.
    /// </summary>
    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync(new LoopbackServerSetup
    {
        Files = new Dictionary<string, byte[]> { [LanguagePackFixture.Path("e")] = LanguagePackFixture.Bundle("e", "Logo_S", "Choice_Start") },
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    NetRig Rig()
    {
        var rig = new NetRig(_server.Host);
        // Replaces the engine's web client with one whose cache lies in the rig's own folder.
        rig.Game.Engine.SetService(new WebClient(rig.Game.Engine.Log, new BundleCache(Path.Combine(rig.Root, "cache"), rig.Game.Engine.Log)));
        return rig;
    }

    [Fact]
    public void Start_up_then_language_pack_then_texts()
    {
        using var rig = Rig();
        var cacheChk = new CacheChk(rig.Game.Engine);
        Assert.Equal("initSuccess", rig.Word((_, a) => cacheChk.CacheChkInit(a)));
        var init = rig.GM.init;
        Assert.Equal((3, 2, 7, 2, 1, 1), (init.scene_ver, init.language_ver, init.update_ver, init.notics, init.tutorial, init.urgent));
        Assert.Equal(Enumerable.Range(1, 19).Select(i => (byte)i), init.study_ver);
        Assert.Equal("https://example.com/home", init.homePage);
        Assert.Equal(12, rig.GM.lessonAvailableNo);

        rig.GM.language = 1;
        var progress = new List<float>();
        Assert.Equal("langImageSuccess", rig.Word((_, a) => cacheChk.LanguageImageLoad(progress.Add, a)));
        Assert.Equal(new[] { "Logo_S", "Choice_Start" }, rig.GM.languageImage.Keys);
        // The fixture places sprites 8 pixels apart, so the second one starts at x = 8.
        Assert.Equal(8f, rig.GM.languageImage["Choice_Start"].Rect.X);
        Assert.NotNull(rig.GM.languageFont);
        Assert.Equal(1f, progress[^1]);

        Assert.Equal("langTextSuccess", rig.Word((_, a) => cacheChk.LanguageTextLoad(a)));
        // The text keeps a backslash followed by n as two characters; it is not turned into a line
        // break here.
        Assert.Equal("Server connection is not smooth.\\nPlease try again.", rig.GM.languageText["netFail"]);
        rig.GM.language = 0;
        Assert.Equal("langTextSuccess", rig.Word((_, a) => cacheChk.LanguageTextLoad(a)));
        Assert.Equal("큐브이플레이", rig.GM.languageText["appTitle"]);
        rig.GM.language = 9;
        Assert.Equal("langTextNotList", rig.Word((_, a) => cacheChk.LanguageTextLoad(a)));
        // An unlisted language leaves the texts loaded before in place.
        Assert.Equal("큐브이플레이", rig.GM.languageText["appTitle"]);
        Assert.Equal("langImageNetError", rig.Word((_, a) => cacheChk.LanguageImageLoad(null, a)));
    }

    [Fact]
    public void Switching_the_server_choice_moves_content_downloads_too()
    {
        using var rig = Rig();
        using var first = new ScriptedServer();
        rig.Game.Settings.DefaultServerHost = first.Host.TrimEnd('/');
        rig.Game.Settings.AlternativeServerHost = _server.Host.TrimEnd('/');
        rig.GM.language = 1;
        // Start-up has not run yet in this test, so the pack version is set by hand, to the value
        // the server reports in the test above.
        rig.GM.init.language_ver = 2;
        var cacheChk = new CacheChk(rig.Game.Engine);

        rig.GM.SystemUrl(1);
        Assert.Equal("langImageNetError", rig.Word((_, a) => cacheChk.LanguageImageLoad(null, a)));
        Assert.Single(first.Requests);
        rig.GM.SystemUrl(2);
        Assert.Equal("langImageSuccess", rig.Word((_, a) => cacheChk.LanguageImageLoad(null, a)));
        Assert.Equal("initSuccess", rig.Word((_, a) => cacheChk.CacheChkInit(a)));
        // Still the one request from before the switch, so neither the pack nor the start-up call
        // went to the old server.
        Assert.Single(first.Requests);
    }
}
