using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Core;

// Records that cross subsystems. Value records are structs so that assigning one copies it
// (a chosen song's record is a copy of its catalogue entry); zeroing one is `default`.

/// <summary>One catalogue song.</summary>
public struct MusicInfo
{
    public string musicID;
    public string title;
    public string artists;
    /// <summary>Level per difficulty (index = difficulty - 1); 0 = not offered.</summary>
    public int[] level;
    public int category1;
    public int category2;
    public int bpm;
    public string date;
    public byte ver;
    public byte pl_ver;
    public byte cover_ver;
    public byte difficulty;
    public string mb;
    public bool new_music;
    /// <summary>"Creating" marks a song still being prepared.</summary>
    public string comment;
}

/// <summary>One chart note.</summary>
public class NoteClass
{
    /// <summary>Set by the note object showing this note: key down calls it with true, key up with false.</summary>
    public Action<bool>? inputOnOff;
    public int noteNo;
    public int noteLR;
    public float noteTime;
    public float longNoteTime;
    public float noteDropTime;
    public int longNoteCount;
}

/// <summary>The logged-in user.</summary>
public struct Account
{
    public string userName;
    public string logo;
    public bool manager;
}

/// <summary>The user's best results for one song, arrays indexed by difficulty - 1.</summary>
public class AccountMusic
{
    public string musicID = "";
    public int[] difficulty_score = new int[6];
    /// <summary>8 = no grade yet.</summary>
    public int[] difficulty_grade = { 8, 8, 8, 8, 8, 8 };
    public int[] difficulty_combo = new int[6];
    /// <summary>The rate times 100.</summary>
    public int[] difficulty_rate = new int[6];
}

/// <summary>The start-up record from the server.</summary>
public struct Init
{
    public byte[] study_ver;
    public byte scene_ver;
    public byte language_ver;
    public byte update_ver;
    /// <summary>Non-zero: the chart parser builds no notes.</summary>
    public byte system;
    public byte notics;
    public byte tutorial;
    public byte urgent;
    /// <summary>0 = joint times are successive durations, otherwise absolute times.</summary>
    public byte data_type;
    /// <summary>Non-zero = note sprites come from one atlas.</summary>
    public byte sprite_type;
    public string homePage;
}

/// <summary>A content key and the version of it last agreed to download.</summary>
public class QVVer
{
    public string key = "";
    public int value;
}

public class JsonQVVerList
{
    public List<QVVer> QVVerList = new();
}

public class JsonMusicList
{
    public List<MusicInfo> MusicInfoList = new();
}

public class JsonAccountMusicList
{
    public List<AccountMusic> AccountMusicList = new();
}

public sealed partial class GM
{
    /// <summary>Re-applies every language-bound text and image.</summary>
    public delegate void LanguageUI();

    /// <summary>The chosen song and its play parameters.</summary>
    public struct PlayMusicSelectInfo
    {
        public MusicInfo musicInfo;
        /// <summary>1 Easy left hand, 2 Easy right hand, 3 Easy, 4 Normal, 5 Hard, 6 Original.</summary>
        public int noteDifficulty;
        /// <summary>Index into <see cref="GM.playerSpeed"/>.</summary>
        public int noteSpeed;
        /// <summary>Playback tempo in percent.</summary>
        public int tempoNo;
        public float totalPlayTime;
        public float noteCountTime;
        public float noteSpriteStartTime;
        public int totalNumberNote;
        public int totalNumberJoint;
        public float[] jointTickTime;
    }

    /// <summary>Running counters of the current run.</summary>
    public struct PlayerScoreInfo
    {
        public int i_Score;
        public int i_ComboCount;
        public int i_MaxCombo;
        public int i_Perfect;
        public int i_Great;
        public int i_Good;
        public int i_Bad;
        public int i_Miss;
    }

    /// <summary>The loaded chart, tracks, lyrics, audio and score images of the chosen song.</summary>
    public struct PlayerMusicData
    {
        /// <summary>Every note, sorted by time.</summary>
        public NoteClass[] noteClass;
        /// <summary>Per track (88 piano, 10 drum) its notes in time order; track n is element n - 1.</summary>
        public NoteClass[][] noteTrack;
        public float[] musicDataLyricsTime;
        public string[] musicDataLyrics;
        public AudioClip? musicDataVoice;
        public AudioClip? musicDataMR;
        public Sprite?[] musicDataNoteSprite;
    }
}
