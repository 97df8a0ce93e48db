/*
 * Builds the first-run dialog as one dimmed cover whose panel holds three pages in the same place:
 * language choice, storage notice with server and consent, and download progress. Build puts the
 * DownloadUserChk behaviour on the cover first, then hands it each control and wires the control
 * events to its methods. Build sets only the starting state, with the language page as the one
 * page left active.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The first-run panel: language page, storage notice with server choice and consent, and the download bar page.</summary>
public static class FirstRunPanelBuilder
{
    public static DownloadUserChk Build(SceneObject canvas, ServerHosts hosts)
    {
        var cover = SplashUi.Cover(canvas, "DownloadUserChk", L.Dim);
        var chk = cover.AddBehaviour<DownloadUserChk>();
        chk.rectDownLoadUserChk = cover.Transform;
        var panel = SplashUi.Panel(cover, "Panel", L.FirstRunSize).Object;

        var language = UiFactory.CreateRect(panel, "SelectLanguage", Vector2.Zero, L.FirstRunSize);
        chk.objSelectLanguage = language;
        chk.textSelectLanguage = SplashUi.Title(language, null, "", L.FirstRunTitlePos);
        chk.dropdownLanguage = SplashUi.Dropdown(language, "DropdownLanguage", FirstRunTexts.LanguageNames, L.LanguageDropdownPos);
        chk.dropdownLanguage.OnValueChanged.AddListener(chk.DropDownLanguage);
        chk.textLanguageOk = Label(SplashUi.Button(language, "BtnSelectLanguage", null, "", L.FirstRunOkPos, L.ButtonSizeWide, chk.BtnSelectLanguage));

        var consent = UiFactory.CreateRect(panel, "DownLoadUserChk", Vector2.Zero, L.FirstRunSize);
        chk.objDownLoadUserChk = consent;
        chk.textDownloadUserChk = SplashUi.Text(consent, "StorageNotice", null, "", L.NoticeTextPos, L.NoticeTextSize);
        chk.toggleDownLoadUserChk = SplashUi.Toggle(consent, "ToggleDownLoadUserChk", null, "", L.ConsentPos, L.ConsentSize, false);
        chk.toggleDownLoadUserChk.OnValueChanged.AddListener(chk.ToggleDownloadUserChk);
        // A toggle without a "Label" child just leaves textAgree null here, while the Label helper
        // below throws for a button without one.
        chk.textAgree = chk.toggleDownLoadUserChk.Object.Find("Label")?.GetBehaviour<Text>();
        chk.textSelectServer = SplashUi.Text(consent, "ServerTitle", null, "", L.ServerTitlePos, new Vector2(L.FieldWidth, 70), L.BodySize, L.TitleColor);
        // The entries and their order come from DownloadUserChk.ServerEntries, so the same class
        // supplies the list and holds the dropdown.
        chk.dropdownSever = SplashUi.Dropdown(consent, "DropdownServer", DownloadUserChk.ServerEntries(hosts), L.ServerDropdownPos);
        chk.textWarring = SplashUi.Text(consent, "ServerWarning", null, "", L.ServerWarningPos, L.ServerWarningSize, 30, new Color(1f, 0.75f, 0.55f));
        chk.btnDownLoadUserChk = SplashUi.Button(consent, "BtnDownLoadUserChk", null, "", L.ConfirmPos, L.ButtonSizeWide, chk.BtnDownloadUserChk);
        chk.textDownLoadOk = Label(chk.btnDownLoadUserChk);
        // Matches the consent toggle, which is created unticked. The button stays dead until
        // something sets Interactable again.
        chk.btnDownLoadUserChk.Interactable = false;
        consent.SetActive(false);

        var loading = UiFactory.CreateRect(panel, "DownLoading", Vector2.Zero, L.FirstRunSize);
        chk.objDownLoading = loading;
        chk.textDownLoadMsg = SplashUi.Text(loading, "DownloadMessage", null, "", L.DownloadMsgPos, new Vector2(800, 70), alignment: TextAnchor.MiddleLeft);
        chk.textDownLoadLoading = SplashUi.Text(loading, "DownloadPercent", null, "0%", L.DownloadPercentPos, new Vector2(160, 70), alignment: TextAnchor.MiddleRight);
        chk.imgDownLoadLoading = SplashUi.Bar(loading, "DownloadBar", L.DownloadBarPos, L.DownloadBarSize);
        loading.SetActive(false);

        // The resting position comes from the behaviour, not from SplashLayout, so changing it
        // means changing v2DownLoadUserChkPos.
        cover.Transform.AnchoredPosition = chk.v2DownLoadUserChkPos;
        return chk;
    }

    /// <summary>
    /// The ! marks only quiet the compiler: a missing "Label" child throws a NullReferenceException
    /// here, and a child without a Text gives back null.
    /// </summary>
    static Text Label(Button button) => button.Object.Find("Label")!.GetBehaviour<Text>()!;
}
