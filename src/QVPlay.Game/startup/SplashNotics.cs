/*
 * Runs the announcements before the start button as a chain driven by button presses. Init shows
 * the urgent notice or goes straight to TutorialChk, which loads the saved dates and hide flags
 * and then opens the tutorial or the first notice. The close handlers move the chain on, and
 * NoticsOpen repeats until no notice is left, when Finish saves both arrays and calls SetStart.
 * Panels are shown by moving them to zero and put away by moving them to a park position.
 */
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>
/// What the server announces before the start button: the urgent notice, the five tutorial pages (once, and again
/// from a button when the server says so), then up to four notices, each of which the user may hide for three days.
/// </summary>
public sealed class SplashNotics : Behaviour
{
    public const int TutorialPages = 5;
    public const int MaxNotices = 4;
    public static readonly Vector2 TutorialButtonPos = new(-781, 439);
    public static readonly Vector2 UrgentParkPos = new(0, 3000);
    public static readonly Vector2 TutorialParkPos = new(0, 1500);

    public Transform? rectNotics;
    public Transform? rectUrgent;
    public Transform? rectTutorial;
    public SplashSnapRect? splashSnap;
    public Image? imgNotics;
    public Image? imgUrgent;
    public Image?[] imgTutorial = new Image?[TutorialPages];
    public SceneObject? objLoading;
    public SceneObject? objNext;
    public SceneObject? objBtnTutorial;
    public Vector2 v2NoticsPos = new(8000, 0);
    public string[] strDate = Array.Empty<string>();
    public string[] strChk = Array.Empty<string>();
    public int loadingCount;
    /// <summary>
    /// True when the sequence opened the tutorial, so closing it goes on to the notices; false when
    /// the button did, so closing it only puts the panels away.
    /// </summary>
    public bool tutorialSelfOpen = true;
    public bool noticsChk;
    /// <summary>
    /// How many notices have been passed, which is also the one-based number of the notice while
    /// one is on screen; its array index is one less.
    /// </summary>
    public int noticeCount;

    IPreferences Prefs => Host.GetService<IPreferences>();
    GM Gm => GM.For(Host);

    protected override void Start()
    {
        Place(rectNotics, v2NoticsPos);
        Place(rectUrgent, UrgentParkPos);
        Place(rectTutorial, TutorialParkPos);
        objNext?.SetActive(false);
        objLoading?.SetActive(false);
    }

    static void Place(Transform? panel, Vector2 at)
    {
        if (panel != null) panel.AnchoredPosition = at;
    }

    /// <summary>Starts the sequence; the loading screen calls it when its data is loaded.</summary>
    public void Init()
    {
        if (objBtnTutorial != null)
        {
            objBtnTutorial.Transform.AnchoredPosition = TutorialButtonPos;
            objBtnTutorial.SetActive(false);
        }
        if (Gm.init.urgent == 1)
        {
            StartupLog.Step(Host, "UrgentNotice");
            Place(rectNotics, Vector2.Zero);
            Place(rectUrgent, Vector2.Zero);
            StartTask(Notice.NoticeImg(Host, Notice.Name(Gm, "Urgent_"), imgUrgent, null));
            return;
        }
        TutorialChk();
    }

    public void BtnUrgentClose()
    {
        Place(rectNotics, v2NoticsPos);
        Place(rectUrgent, UrgentParkPos);
        TutorialChk();
    }

    void TutorialChk()
    {
        // Both arrays must be filled before NoticsOpen or NoticsChk index them, so this comes
        // ahead of either branch.
        strDate = NoticeDates.Split(Prefs.GetString(PrefKeys.NoticsDateNew, PrefKeys.NoticsDateDefault), "2020-01-30 AM 12:00:00");
        strChk = NoticeDates.Split(Prefs.GetString(PrefKeys.NoticsChkNew, PrefKeys.NoticsChkDefault), "0");
        Place(rectNotics, Vector2.Zero);
        if (Prefs.GetInt(PrefKeys.TutorialChk) != 0 || Gm.init.tutorial == 0)
        {
            NoticsOpen();
            return;
        }
        StartupLog.Step(Host, "Tutorial");
        tutorialSelfOpen = true;
        objLoading?.SetActive(true);
        Place(rectTutorial, Vector2.Zero);
        FetchTutorialPages();
    }

    void FetchTutorialPages()
    {
        // Reset before the requests start, since each result counts up from here and the last one
        // unlocks objNext.
        loadingCount = 0;
        objNext?.SetActive(false);
        for (var k = 1; k <= TutorialPages; k++)
            StartTask(Notice.NoticeImg(Host, Notice.Name(Gm, "Tutorial_" + k.ToString(CultureInfo.InvariantCulture) + "_"),
                imgTutorial[k - 1], ImageTutorialResult, () => ImageTutorialResult(0)));
    }

    /// <summary>One page arrived (or could not be had: the tutorial must still be closable).</summary>
    public void ImageTutorialResult(int result)
    {
        // Success and failure both count, so result is not read; with five pages the first four
        // calls return and the fifth shows objNext.
        loadingCount++;
        if (loadingCount <= TutorialPages - 1) return;
        objLoading?.SetActive(false);
        objNext?.SetActive(true);
    }

    public void BtnTutorialClose()
    {
        Prefs.SetInt(PrefKeys.TutorialChk, 1);
        Place(rectTutorial, TutorialParkPos);
        if (tutorialSelfOpen)
        {
            NoticsOpen();
            return;
        }
        Place(rectNotics, v2NoticsPos);
        if (Gm.init.tutorial != 0) objBtnTutorial?.SetActive(true);
    }

    /// <summary>The loading screen's tutorial button.</summary>
    public void BtnTutorialOpen()
    {
        StartupLog.Step(Host, "Tutorial");
        tutorialSelfOpen = false;
        Place(rectNotics, Vector2.Zero);
        objLoading?.SetActive(true);
        splashSnap?.BtnSetPosition();
        Place(rectTutorial, Vector2.Zero);
        objBtnTutorial?.SetActive(false);
        // Only the first and last pages are tested; when both have sprites, nothing is fetched
        // again.
        if (imgTutorial[0]?.Sprite != null && imgTutorial[TutorialPages - 1]?.Sprite != null)
        {
            objLoading?.SetActive(false);
            objNext?.SetActive(true);
            return;
        }
        FetchTutorialPages();
    }

    /// <summary>The next notice that is not hidden, or the end of the sequence.</summary>
    public void NoticsOpen()
    {
        // With notics at 3 and the first notice hidden, index 0 is skipped, noticeCount becomes 2
        // and "Notice_2_" is fetched; the next call starts at index 2.
        var count = Math.Min((int)Gm.init.notics, MaxNotices);
        while (true)
        {
            var no = noticeCount;
            if (no >= count)
            {
                Finish();
                return;
            }
            // Advanced before the check so that a hidden notice is passed too; otherwise the loop
            // would test the same one forever.
            noticeCount++;
            if (!NoticsDate(no)) break;
        }
        StartupLog.Step(Host, "Notice" + noticeCount.ToString(CultureInfo.InvariantCulture));
        if (imgNotics != null) imgNotics.Sprite = null;
        StartTask(Notice.NoticeImg(Host, Notice.Name(Gm, "Notice_" + noticeCount.ToString(CultureInfo.InvariantCulture) + "_"), imgNotics, null));
    }

    public void SplashNoticsClose() => NoticsOpen();

    /// <summary>The do-not-show-again button.</summary>
    public void NoticsChk()
    {
        // Sets the flag in memory only; Finish writes it to the preferences.
        if (noticeCount > 0) strChk[noticeCount - 1] = "1";
        NoticsOpen();
    }

    /// <summary>True when notice <paramref name="no"/> is hidden; a pause of more than two days shows it again.</summary>
    public bool NoticsDate(int no)
    {
        noticsChk = strChk[no] != "0";
        var now = NoticeDates.LocalNow(Host);
        // The age counts from the stored date, which is renewed below and not when the user hides
        // the notice. Up to 2 days the stored flag decides; beyond that the flag is cleared, the
        // date restarts at now and the notice shows.
        if (NoticeDates.DaysSince(strDate[no], now) <= 2) return noticsChk;
        strChk[no] = "0";
        strDate[no] = NoticeDates.Text(now);
        noticsChk = false;
        return false;
    }

    void Finish()
    {
        Prefs.SetString(PrefKeys.NoticsDateNew, string.Join('|', strDate));
        Prefs.SetString(PrefKeys.NoticsChkNew, string.Join('|', strChk));
        Place(rectNotics, v2NoticsPos);
        if (Gm.init.tutorial >= 2) objBtnTutorial?.SetActive(true);
        SM.For(Host)?.loading?.SetStart();
    }
}
