using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>The big start button under the list: "choose a song", "start" or "not yet", and what a press does.</summary>
public sealed class MusicStart : Behaviour
{
    public static readonly Vector2 v2ParkPos = new(0, -1500);
    public static readonly string[] ButtonImages = { "Choice_Start", "Choice_Ready", "Choice_Preparing" };

    public Transform? rectMusicStart;
    public Image? imgStartButton;
    /// <summary>Start, ready, preparing.</summary>
    public Sprite?[] spriteStartButton = new Sprite?[3];
    /// <summary>Shown on the button when the language pack has no image for it.</summary>
    public Text? txtStartButton;
    /// <summary>The button's own picture, kept when the language pack has none.</summary>
    public Sprite? fallbackSprite;
    public bool start;
    public bool preparing;

    public bool GetMusicStart => start;

    public void Init()
    {
        var gm = GM.For(Host);
        for (var i = 0; i < ButtonImages.Length; i++)
            spriteStartButton[i] = gm.languageImage.TryGetValue(ButtonImages[i], out var s) ? s : null;
        MusicStartButton(start, preparing);
    }

    public void MusicStartButton(bool start, bool preparing)
    {
        this.start = start;
        this.preparing = preparing;
        var which = !start ? 1 : preparing ? 2 : 0;
        if (imgStartButton != null) imgStartButton.Sprite = spriteStartButton[which] ?? fallbackSprite;
        if (txtStartButton != null)
        {
            txtStartButton.Object.SetActive(spriteStartButton[which] == null);
            var gm = GM.For(Host);
            txtStartButton.Value = LobbyText.Get(gm, which switch { 0 => "startGame", 1 => "selectSong", _ => "preparing" });
        }
    }

    /// <summary>The start button: opens the choice or starts, by mode.</summary>
    public void MusicStartFinish()
    {
        var lm = LM.For(Host)!;
        var gm = GM.For(Host);
        var page = lm.musicListScroll.i_page;
        if (gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice)
        {
            if (start) lm.musicChoice.StartMusicChoice();
            else if (page >= 0) lm.musicChoice.MusicSelectChoiceInfo(page);
            return;
        }
        if (page >= 0) lm.musicChoice.StartPractice(page);
    }

    public void MusicStartForm(bool musicStart)
    {
        if (rectMusicStart != null) rectMusicStart.AnchoredPosition = musicStart ? Vector2.Zero : v2ParkPos;
    }
}
