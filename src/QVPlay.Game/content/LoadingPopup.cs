using System.Collections;
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Content;

/// <summary>
/// The overlay that lives across scenes: the black cover with its one-second fades, spinner, tip, download bar and
/// close button; the pool of note objects and bar lines that play borrows; the on-screen keyboard; and the
/// player's choices carried from one scene to the next.
/// </summary>
public sealed partial class LoadingPopup : Behaviour
{
    public const string ObjectName = "DontObject";
    public const int notePrefabTotalNum = 300;
    public const int noteLineCount = 5;
    public const int finishLimit = 100;

    public Transform? rectLoading;
    public Image? imgBackground;
    public Animator? anim;
    public SceneObject? objTip;
    public Text? txtTip;
    readonly Random _tipPick = new();
    public SceneObject? objDownload;
    public Image? imgDownload;
    public Text? txtDownload;
    public Text? txtDownloadMsg;
    public SceneObject? imgClose;
    public Image? imgLogo;
    public Text? txtSmart;
    public Vector2 v2LoadingParkPos = new(0, -2500);

    public Color color = Color.Black;
    public bool fadeStart;
    public float timer;
    /// <summary>
    /// Replaced by each three-argument FadeInOut call, so the close button runs the callback of the
    /// latest fade, or nothing when that was null.
    /// </summary>
    public Action? fadeClose;

    /// <summary>Templates of one note and one bar line: each makes a new object with the given name under the given parent.</summary>
    public Func<string, SceneObject, SceneObject>? notePrefabObj;
    public Func<string, SceneObject, SceneObject>? noteLinePrefabObj;
    public NotePrefab[] notePrefab = Array.Empty<NotePrefab>();
    public NoteLine[] noteLine = Array.Empty<NoteLine>();
    public Transform tempNoteParent = null!;
    public SceneObject transFollow = null!;
    public SceneObject tempFollow = null!;

    public int secectSpeed;
    public int secectTempo;
    public bool voice = true;
    public bool playFX = true;
    public bool studyList = true;
    public int toggleNo;
    public int categoryNo;
    public Keyboard? keyboard;

    public static LoadingPopup? Ins => For(EngineHost.Current);

    /// <summary>
    /// Null both before registration and once the registered overlay is destroyed, so callers must
    /// handle its absence.
    /// </summary>
    public static LoadingPopup? For(EngineHost host) =>
        host.TryGetService<LoadingPopup>(out var p) && !p.IsDestroyed ? p : null;

    protected override void Awake()
    {
        var existing = For(Host);
        if (existing != null && existing != this)
        {
            DestroySelf();
            return;
        }
        Host.SetService(this);
        Object.KeepAcrossLoads = true;
        voice = playFX = studyList = true;
        secectSpeed = secectTempo = 0;
    }

    /// <summary>Builds the pool from the templates; the builder calls it once the templates and parents exist.</summary>
    public void NoteCreate()
    {
        if (notePrefabObj == null || noteLinePrefabObj == null) return;
        notePrefab = Array.Empty<NotePrefab>();
        GrowNotePool(notePrefabTotalNum);
        noteLine = new NoteLine[noteLineCount];
        for (var i = 0; i < noteLineCount; i++)
            noteLine[i] = noteLinePrefabObj("line_" + i.ToString(CultureInfo.InvariantCulture), tempFollow).GetBehaviour<NoteLine>()!;
        Object.Name = ObjectName;
    }

    /// <summary>
    /// Adds <paramref name="more"/> notes to the pool, for a passage denser than it holds; the pool keeps them for
    /// later runs. The new notes start hidden, as <see cref="NotePrefab.Init"/> leaves them.
    /// </summary>
    public void GrowNotePool(int more)
    {
        if (notePrefabObj == null) return;
        var from = notePrefab.Length;
        Array.Resize(ref notePrefab, from + more);
        for (var i = from; i < notePrefab.Length; i++)
        {
            var o = notePrefabObj("note_" + i.ToString(CultureInfo.InvariantCulture), tempFollow);
            notePrefab[i] = o.GetBehaviour<NotePrefab>()!;
            if (from > 0) notePrefab[i].Init();
        }
    }

    protected override void Start()
    {
        Download(false, 0);
        CloseButtonActive(false);
        // A keyboard assigned beforehand wins over one found on this object.
        keyboard ??= Object.GetBehaviour<Keyboard>();
        keyboard?.GunbanInit();
    }

    /// <summary>
    /// With fade true the cover starts opaque and clears, without tip or spinner; with false it
    /// starts transparent, darkens, and stays in place afterwards until something parks it.
    /// </summary>
    public void FadeInOut(bool fade, Action? action, Action? close)
    {
        fadeClose = close;
        timer = 0;
        if (fade)
        {
            objTip?.SetActive(false);
            anim?.Object.SetActive(false);
            color = color with { A = 1 };
        }
        else
        {
            color = color with { A = 0 };
            objTip?.SetActive(true);
            anim?.Object.SetActive(true);
            var tips = GM.For(Host).stringTip;
            if (tips is { Length: > 0 } && txtTip != null) txtTip.Value = tips[_tipPick.Next(tips.Length)];
        }
        ApplyColor();
        LoadingActive(true);
        fadeStart = true;
        StartTask(Fade(fade, action));
    }

    IEnumerator Fade(bool fade, Action? action)
    {
        yield return null;
        if (!fadeStart) yield break;
        while (true)
        {
            // Checked before fadeStart: when an overlapping fade reached the shared timer first and cleared it, this
            // one still owes its completion (a song started during the lobby's fade-out would otherwise never load).
            if (timer >= 1f)
            {
                fadeStart = false;
                if (fade) LoadingActive(false);
                action?.Invoke();
                yield break;
            }
            if (!fadeStart) yield break;
            timer += Host.Time.DeltaTime;
            color = color with { A = fade ? 1f - Math.Min(timer, 1f) : Math.Min(timer, 1f) };
            ApplyColor();
            yield return null;
        }
    }

    /// <summary>Hides the cover at once.</summary>
    public void FadeInOut()
    {
        // A running Fade task sees this when it next resumes and ends without calling its action.
        fadeStart = false;
        color = color with { A = 0 };
        ApplyColor();
        LoadingActive(false);
    }

    void ApplyColor()
    {
        if (imgBackground != null) imgBackground.Color = color;
    }

    public void LoadingActive(bool active)
    {
        anim?.SetTrigger(active ? "LoadingStart" : "LoadingStop");
        if (rectLoading != null) rectLoading.AnchoredPosition = active ? Vector2.Zero : v2LoadingParkPos;
    }

    public void Download(bool active, float dl)
    {
        if (!active)
        {
            objDownload?.SetActive(false);
            return;
        }
        // Only a value strictly between 0 and 1 opens the panel, so a load that jumps straight to
        // 1 never shows it. The text and bar are still updated; the percentage is truncated, so
        // 0.999 reads 99%.
        if (dl > 0 && dl < 1 && objDownload != null && !objDownload.ActiveSelf) objDownload.SetActive(true);
        if (txtDownloadMsg != null) txtDownloadMsg.Value = ((int)(dl * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        if (imgDownload != null) imgDownload.FillAmount = dl;
    }

    public void CloseButtonActive(bool active) => imgClose?.SetActive(active);

    public void BtnFadeInOutClose() => fadeClose?.Invoke();

    public void LoadingDestroy()
    {
        Host.ClearSingleton<LoadingPopup>();
        Object.Destroy();
    }

    /// <summary>
    /// Copies the current language state once, so it has to be called again after a language
    /// change. Missing fonts, texts or images leave the present ones.
    /// </summary>
    public void LoadingExeChange()
    {
        var gm = GM.For(Host);
        foreach (var t in new[] { txtDownload, txtDownloadMsg, txtSmart, txtTip })
            if (t != null) t.Font = gm.languageFont ?? t.Font;
        if (txtDownload != null && gm.languageText.TryGetValue("loadingData", out var loading)) txtDownload.Value = loading;
        if (txtSmart != null && gm.languageText.TryGetValue("appTitle", out var title)) txtSmart.Value = title;
        if (imgLogo != null && gm.languageImage.TryGetValue("Logo_S", out var logo)) imgLogo.Sprite = logo;
    }
}
