using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>A toggle the music list creates (sort direction or book): its images by kind, and its switch-on.</summary>
public sealed class MusicItemToggle : Behaviour
{
    public int kind;
    MusicListInfo? _list;
    Toggle? _toggle;

    public void Init(int no, MusicListInfo list)
    {
        kind = no;
        _list = list;
        _toggle = Object.GetBehaviour<Toggle>();
        if (_toggle == null) return;
        LobbyUi.UsePictures(_toggle, list.spriteToggleBackground[no], list.spriteToggleCheckmark[no]);
        if (Object.Find("Label")?.GetBehaviour<Text>() is { } label) label.Value = Caption(GM.For(Host), no);
        _toggle.OnValueChanged.AddListener(ToggleValue);
    }

    /// <summary>What the toggle says when the language pack has no picture for it.</summary>
    public static string Caption(GM gm, int kind) => kind switch
    {
        0 => LobbyText.Get(gm, "sortEasy"),
        1 => LobbyText.Get(gm, "sortHard"),
        _ when !gm.app => LessonBooks.DrumClassNames[Math.Clamp(kind - 2, 0, 3)],
        _ => LobbyText.Get(gm, LessonBooks.PianoBooks[Math.Clamp(kind - 2, 0, 3)].TextKey),
    };

    /// <summary>Switching on rebuilds the list; switching off does nothing.</summary>
    public void ToggleValue(bool to)
    {
        if (to) _list?.ToggleChanged();
    }
}
