using QVPlay.Engine;
using QVPlay.Engine.Audio;

namespace QVPlay.Game.Lobby;

/// <summary>The lobby's background music, one track per situation, and its click sound over it.</summary>
public sealed class LobbySound : Behaviour
{
    public const int MenuTrack = 0, FreePlayTrack = 1, PracticeTrack = 2, StudyTrack = 3, SettingTrack = 4, ClickSound = 5;

    public AudioSource? audioSourceBGM;
    public AudioSource? audioSourceEffect;

    /// <summary>Menu, free play, practice, study, settings tracks, then the click.</summary>
    public AudioClip?[] clip = new AudioClip?[6];

    /// <summary>The track of the last <see cref="LobbySoundState"/> (-1 before the first).</summary>
    public int currentTrack = -1;

    protected override void Awake()
    {
        audioSourceBGM = Host.Audio.CreateSource("BGM");
        audioSourceBGM.Loop = true;
        audioSourceEffect = Host.Audio.CreateSource("Effect");
    }

    protected override void OnDestroy()
    {
        audioSourceBGM?.Dispose();
        audioSourceEffect?.Dispose();
    }

    /// <summary>The track for a state and list mode; -1 keeps the one playing.</summary>
    public static int TrackFor(GM.LobbyState state, GM.MusicListMode mode) => state switch
    {
        GM.LobbyState.MENU => MenuTrack,
        GM.LobbyState.SETTING => SettingTrack,
        GM.LobbyState.MUSICLIST => mode switch
        {
            GM.MusicListMode.Arcade => FreePlayTrack,
            GM.MusicListMode.Practice => PracticeTrack,
            GM.MusicListMode.Study or GM.MusicListMode.Lesson => StudyTrack,
            _ => -1,
        },
        _ => -1,
    };

    public void LobbySoundState()
    {
        var gm = GM.For(Host);
        var track = TrackFor(gm.lobbyState, gm.musicListMode);
        if (track >= 0) currentTrack = track;
        if (audioSourceBGM == null || currentTrack < 0) return;
        var c = clip[currentTrack];
        if (c == null) return;
        audioSourceBGM.Clip = c;
        audioSourceBGM.Play();
    }

    public void LobbySoundPause(bool sound)
    {
        if (audioSourceBGM == null) return;
        if (sound) audioSourceBGM.UnPause();
        else audioSourceBGM.Pause();
    }

    public void LobbySoundEffect()
    {
        if (clip[ClickSound] is { } click) audioSourceEffect?.PlayOneShot(click);
    }
}
