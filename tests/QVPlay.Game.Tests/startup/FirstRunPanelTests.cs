/*
 * Drives the first-run panel with simulated clicks and checks what ends up in the preferences. The
 * steps depend on each other: a language is picked and confirmed, then the notice is answered,
 * first without and then with the consent toggle. Picking a language also moves the server
 * dropdown, and that server's address is stored at the end.
 */
namespace QVPlay.Game.Tests.Startup;

/// <summary>The first-run panel through its controls: the server follows the language, and nothing is kept without consent.</summary>
public sealed class FirstRunPanelTests
{
    const string Panel = "SplashCanvas/DownloadUserChk/Panel/";

    /// <summary>
    /// Clicks the screen pixel at the centre of the object's rectangle, so the object must exist
    /// and be laid out by then. A wrong path throws with its name.
    /// </summary>
    static void Click(GameHost g, string path)
    {
        var o = g.Engine.Find(path) ?? throw new InvalidOperationException("no " + path);
        g.Headless.Click(g.Engine.Screen.CanvasToPixels(o.Transform.RootRect.Center));
    }

    /// <summary>
    /// The item list has its own root outside the panel, and the dropdown must be clicked first to
    /// open it.
    /// </summary>
    static void PickLanguage(GameHost g, int index)
    {
        Click(g, Panel + "SelectLanguage/DropdownLanguage");
        Click(g, "DropdownLanguage List/Panel/Content/Item " + index);
    }

    [Fact]
    public void Simplified_Chinese_picks_the_alternative_server_and_the_choice_is_kept_only_with_consent()
    {
        using var g = new GameHost();
        g.Session.StartSplash(piano: true);
        g.Headless.RunFrames(2);
        var chk = SM.For(g.Engine)!.downloadUserChk!;

        PickLanguage(g, 2);
        Assert.Equal(1, chk.dropdownSever!.Value);
        Assert.Equal("选择默认语言", chk.textSelectLanguage!.Value);
        // Moving to another language and back shows that the server is chosen anew on each pick.
        PickLanguage(g, 4);
        Assert.Equal(0, chk.dropdownSever.Value);
        PickLanguage(g, 2);
        Assert.Equal(2, g.GM.language);

        Click(g, Panel + "SelectLanguage/BtnSelectLanguage");
        Assert.Contains("如果您不想访问，则无法使用 QVPlay Smart Piano.", chk.textDownloadUserChk!.Value);
        // Confirming without the toggle must leave both keys unwritten.
        Click(g, Panel + "DownLoadUserChk/BtnDownLoadUserChk");
        Assert.False(g.Prefs.HasKey(PrefKeys.DownLoadUserChk));
        Assert.False(g.Prefs.HasKey(PrefKeys.URL));

        Click(g, Panel + "DownLoadUserChk/ToggleDownLoadUserChk");
        Click(g, Panel + "DownLoadUserChk/BtnDownLoadUserChk");
        Assert.Equal(2, g.Prefs.GetInt(PrefKeys.DownLoadUserChk));
        Assert.Equal("alt.test:2/", g.Prefs.GetString(PrefKeys.URL));
        Assert.Equal(chk.v2DownLoadUserChkPos, chk.rectDownLoadUserChk!.AnchoredPosition);
        Assert.True(g.Engine.Log.Contains("scene Splash → Language"));
    }
}
