using System.Collections;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The horizontal strip of song cards with its cursor. The strip is as wide as the whole list, but only the cards
/// in view exist: a small pool per card kind is bound to the positions the scroll shows, so a list of thousands
/// builds at once and scrolls without making objects. Covers of catalogue songs are fetched near what is seen.
/// </summary>
public sealed class MusicListScroll : Behaviour
{
    public const string DefaultCover = "ALBUM";
    public const float contentHight = 600;
    public const int contentSpacing = 20;
    public const int contentMinSize = 1920;
    public const float CoverTimeLimit = 8f;
    // Far enough that the parked music list (itself 4000 to the right) keeps it off screen.
    public static readonly Vector2 ParkedCursor = new(-9000, 0);

    public int i_page = -1;
    /// <summary>Card makers of free play and practice, and of the study and lesson modes.</summary>
    public Func<SceneObject, MusicItem>? rectMusicItem;
    public Func<SceneObject, MusicItem>? rectMusicStudyItem;
    public float musicItemWidth = 300;
    public float studyItemWidth = 260;
    public Transform? selectBox;
    public Transform? selectBoxPractice;
    /// <summary>The cards of the current kind (the pool); each shows the position in its <see cref="MusicItem.no"/>.</summary>
    public List<MusicItem> musicItem = new();
    public ScrollRect? scrollView;
    public Transform? scrollContent;
    public float itemWidth = 300;
    public int itemCount;
    public Vector2 contentSize = new(0, contentHight);
    public Vector2 contentPos;
    public bool[] bCovers = Array.Empty<bool>();
    public bool listBuildEnabled = true;

    /// <summary>True from a rebuild's start until its cursor is placed; cursor moves made meanwhile wait in <see cref="pendingMove"/>.</summary>
    public bool building;
    public int pendingMove;

    readonly List<MusicItem> _arcadePool = new();
    readonly List<MusicItem> _studyPool = new();
    float _boundX = float.NaN;

    LM Lm => LM.For(Host)!;
    GM Gm => GM.For(Host);
    bool Arcade => Gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice;
    Transform? Cursor => Arcade ? selectBox : selectBoxPractice;
    float Step => itemWidth + contentSpacing;

    protected override void Awake() => contentSize.Y = contentHight;

    protected override void Start() => scrollView?.OnValueChanged.AddListener(_ => ScrollChanged());

    protected override void OnDestroy() => listBuildEnabled = false;

    /// <summary>The cover of a song: fetched earlier in this run, else the default one.</summary>
    public static Sprite? CoverOf(GM gm, string? musicID)
    {
        if (musicID != null && gm.albumCover.TryGetValue(musicID, out var cover) && cover != null) return cover;
        return gm.albumCover.TryGetValue(DefaultCover, out var fallback) ? fallback : null;
    }

    /// <summary>Empties the strip and parks the cursor.</summary>
    public void MusicItemReset()
    {
        i_page = -1;
        contentPos.X = -3000;
        ParkCursor();
        Lm.musicListInfo.DropDownBoxReset();
        ItemDelete();
    }

    void ParkCursor()
    {
        foreach (var c in new[] { selectBox, selectBoxPractice })
        {
            if (c == null) continue;
            // Under the strip itself, so it outlives the cards.
            c.Object.SetParent(Object);
            c.AnchoredPosition = ParkedCursor with { Y = contentPos.Y };
        }
    }

    /// <summary>Stops the pending cover loads and takes every card off the strip.</summary>
    public void ItemDelete()
    {
        StopAllTasks();
        building = false;
        foreach (var item in musicItem) Unbind(item);
        if (itemCount == 0 && musicItem.Count == 0) return;
        itemCount = 0;
        musicItem = new List<MusicItem>();
        if (scrollContent != null)
        {
            scrollContent.SizeDelta = Vector2.Zero;
            scrollContent.AnchoredPosition = Vector2.Zero;
        }
        _boundX = float.NaN;
    }

    static void Unbind(MusicItem item)
    {
        item.no = -1;
        item.Object.SetActive(false);
    }

    /// <summary>Replaces the cards by <paramref name="count"/> for <c>LM.categoryMusicInfo</c>, then places the cursor.</summary>
    public IEnumerator MusicItemCreateStart(int count)
    {
        bCovers = new bool[count];
        Lm.musicAlbumChoice = false;
        i_page = -1;
        contentPos.X = -3000;
        ParkCursor();
        var arcade = Arcade;
        itemWidth = arcade ? musicItemWidth : studyItemWidth;
        if (!listBuildEnabled) yield break;

        ItemDelete();
        building = true;
        pendingMove = 0;
        CreateItems(count, arcade);
        contentSize = new Vector2(MathF.Max(Step * count + contentSpacing, contentMinSize), contentHight);
        contentPos = new Vector2(0, contentPos.Y);
        if (scrollContent != null)
        {
            scrollContent.SizeDelta = contentSize;
            scrollContent.AnchoredPosition = contentPos;
        }
        scrollView?.StopMovement();
        Bind();
        yield return null;
        MusicItemCursor();
    }

    void CreateItems(int count, bool arcade)
    {
        if (count == 0) return;
        var gm = Gm;
        if (arcade)
        {
            var id = gm.playMusicSelect.musicInfo.musicID;
            gm.selectMusicNo = string.IsNullOrEmpty(id) ? 0 : Math.Max(Lm.categoryMusicInfo.FindIndex(s => s.musicID == id), 0);
            gm.playMusicSelect.musicInfo.musicID = "";
        }
        itemCount = count;
        musicItem = arcade ? _arcadePool : _studyPool;
    }

    /// <summary>
    /// Starts the cover loads of every card in view, then of the cards a screenful ahead on either side, so the
    /// covers are there before a scroll shows them.
    /// </summary>
    void LoadCoversNearView(float view)
    {
        if (!Arcade || building || itemCount == 0) return;
        var first = Math.Max(0, (int)MathF.Floor((-_boundX - contentSpacing) / Step));
        var last = Math.Min(itemCount - 1, (int)MathF.Floor((-_boundX + view) / Step));
        for (var no = first; no <= last; no++) LoadCoverOnce(no);
        var ahead = last - first + 1;
        for (var k = 1; k <= ahead; k++)
        {
            if (last + k < itemCount) LoadCoverOnce(last + k);
            if (first - k >= 0) LoadCoverOnce(first - k);
        }
    }

    void LoadCoverOnce(int no)
    {
        if (no >= bCovers.Length || bCovers[no] || no >= Lm.categoryMusicInfo.Count) return;
        bCovers[no] = true;
        if (!Gm.albumCover.ContainsKey(Lm.categoryMusicInfo[no].musicID ?? "")) StartTask(CoverLoad(no));
    }

    /// <summary>Puts the cursor on <c>GM.selectMusicNo</c> and scrolls to it.</summary>
    public void MusicItemCursor()
    {
        building = false;
        var pending = pendingMove;
        pendingMove = 0;
        if (itemCount == 0 || scrollContent == null) return;
        var gm = Gm;
        var cursor = Cursor;
        if (cursor != null)
        {
            cursor.Object.SetParent(scrollContent.Object);
            cursor.SetAsFirstSibling();
        }
        var sel = Math.Clamp(gm.selectMusicNo, 0, itemCount - 1);
        ItemButtonClick(sel);
        var x = Step * sel;
        contentPos.X = x < 100 ? 0 : -x;
        scrollContent.AnchoredPosition = contentPos;
        scrollView?.StopMovement();
        Bind();
        gm.selectMusicNo = 0;
        // Keys pressed while the list was being built count from where the cursor lands.
        if (pending != 0) MoveSelection(pending);
    }

    /// <summary>x of a card's centre on the strip.</summary>
    public float ItemX(int no) => contentSpacing + Step * no + itemWidth * 0.5f;

    /// <summary>A tap on the card of position <paramref name="i"/>: first selects, second opens or starts.</summary>
    public void ItemButtonClick(int i)
    {
        if (i < 0 || i >= itemCount) return;
        var lm = Lm;
        if (i != i_page)
        {
            i_page = i;
            MoveCursor(i);
            if (!Arcade) lm.musicStart.MusicStartButton(true, !lm.GetPlayable(i));
            lm.musicAlbumChoice = true;
            return;
        }
        if (!lm.musicAlbumChoice) return;
        lm.musicAlbumChoice = false;
        if (!Arcade)
        {
            lm.musicChoice.StartPractice(i);
            return;
        }
        // A cover still on its way (or never coming) shows the default one until it is there.
        lm.musicChoice.MusicSelectChoiceInfo(i);
    }

    void MoveCursor(int i)
    {
        var cursor = Cursor;
        if (cursor == null || scrollContent == null) return;
        if (cursor.Object.Parent != scrollContent.Object)
        {
            cursor.Object.SetParent(scrollContent.Object);
            cursor.SetAsFirstSibling();
        }
        cursor.AnchorMin = cursor.AnchorMax = new Vector2(0, 0.5f);
        cursor.AnchoredPosition = new Vector2(ItemX(i), 0);
    }

    /// <summary>Moves the cursor by <paramref name="delta"/> cards and keeps it in view (arrow keys).</summary>
    public void MoveSelection(int delta)
    {
        if (building)
        {
            pendingMove += delta;
            return;
        }
        if (itemCount == 0 || scrollContent == null || scrollView?.Viewport == null) return;
        var target = Math.Clamp((i_page < 0 ? 0 : i_page + delta), 0, itemCount - 1);
        if (target == i_page) return;
        ItemButtonClick(target);
        var view = scrollView.Viewport.RectSize.X;
        var x = scrollContent.AnchoredPosition.X;
        var left = ItemX(target) - itemWidth * 0.5f - contentSpacing;
        var right = ItemX(target) + itemWidth * 0.5f + contentSpacing;
        if (left + x < 0) x = -left;
        else if (right + x > view) x = view - right;
        x = Math.Clamp(x, MathF.Min(0, view - contentSize.X), 0);
        scrollView.StopMovement();
        scrollContent.AnchoredPosition = new Vector2(x, scrollContent.AnchoredPosition.Y);
        Bind();
    }

    public void ScrollChanged() => Bind();

    protected override void LateUpdate()
    {
        // Code and the scroll view both move the strip; keep the cards on what is in view.
        if (scrollContent != null && scrollContent.AnchoredPosition.X != _boundX) Bind();
    }

    /// <summary>Binds the pool to the positions in view: position p is shown by card p mod pool size.</summary>
    void Bind()
    {
        if (scrollContent == null) return;
        _boundX = scrollContent.AnchoredPosition.X;
        if (itemCount == 0) return;
        var view = scrollView?.Viewport?.RectSize.X ?? contentMinSize;
        var poolSize = Math.Min(itemCount, (int)MathF.Ceiling(view / Step) + 3);
        EnsurePool(poolSize);
        var first = Math.Max(0, (int)MathF.Floor((-_boundX - contentSpacing) / Step) - 1);
        first = Math.Min(first, Math.Max(0, itemCount - poolSize));
        for (var p = first; p < first + poolSize; p++)
        {
            var item = musicItem[p % poolSize];
            if (item.no == p && item.Object.ActiveSelf) continue;
            item.Object.SetActive(true);
            item.Transform.AnchorMin = item.Transform.AnchorMax = new Vector2(0, 0.5f);
            item.Transform.AnchoredPosition = new Vector2(ItemX(p), 0);
            item.MusicInfo(p);
        }
        for (var k = poolSize; k < musicItem.Count; k++) Unbind(musicItem[k]);
        Cursor?.SetAsFirstSibling();
        LoadCoversNearView(view);
    }

    void EnsurePool(int size)
    {
        var make = Arcade ? rectMusicItem : rectMusicStudyItem;
        if (make == null || scrollContent == null) return;
        while (musicItem.Count < size)
        {
            var item = make(scrollContent.Object);
            item.btnAlbum?.OnClick.AddListener(() => ItemButtonClick(item.no));
            Unbind(item);
            musicItem.Add(item);
        }
    }

    /// <summary>The card showing position <paramref name="no"/>, when it is in view.</summary>
    public MusicItem? ItemAt(int no)
    {
        foreach (var item in musicItem)
            if (item.no == no && item.Object.ActiveSelf) return item;
        return null;
    }

    IEnumerator CoverLoad(int no)
    {
        var lm = Lm;
        var gm = Gm;
        if (no >= lm.categoryMusicInfo.Count) yield break;
        var s = lm.categoryMusicInfo[no];
        var id = s.musicID ?? "";
        if (gm.albumCover.ContainsKey(id) || !SongId.IsPlainName(id)) yield break;
        var url = LobbyNet.AppendHost(new System.Text.StringBuilder(), gm).Append("QV/CoverImage/").Append(gm.app ? "Piano/" : "Drum/")
            .Append(id.ToLowerInvariant()).Append("_cv.").Append(GM.GetPlatform()).ToString();
        var download = new BundleDownload();
        yield return download.Run(Host, url, s.cover_ver, CoverTimeLimit);
        var bundle = download.Bundle;
        if (bundle == null)
        {
            MissingCovers.For(Host).Failed(Host.Log, id, download.Error);
            yield break;
        }
        var load = bundle.LoadAssetAsync(id + "_cv");
        yield return load;
        var sprite = load.Asset as Sprite;
        if (!gm.albumCover.ContainsKey(id))
        {
            gm.albumCover[id] = sprite!;
            var item = ItemAt(no);
            if (item != null && lm.categoryMusicInfo.Count > no && lm.categoryMusicInfo[no].musicID == id) item.SetCover(CoverOf(gm, id));
            lm.musicChoice.CoverArrived(id);
        }
        bundle.Unload(false);
    }
}
