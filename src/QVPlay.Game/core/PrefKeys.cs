namespace QVPlay.Game.Core;

/// <summary>Every key the game keeps in the preference store; flavour pairs take <c>GM.app</c>.</summary>
public static class PrefKeys
{
    public const string URL = "URL";
    /// <summary>Interface language; its presence marks that the first-run choice was made.</summary>
    public const string DownLoadUserChk = "DownLoadUserChk";
    public const string AccountSave = "ACCOUNT_SAVE";
    public const string ManagerSave = "MANAGER_SAVE";
    /// <summary>A credential: stored protected.</summary>
    public const string AccountKey = "ACCOUNT_Key";
    public const string AutoLogin = "AUTOLOGIN";
    public const string SyncTime = "SyncTime";
    public const string SyncPanel = "SyncPanel";
    public const string PlaySpeed = "PlaySpeed";
    public const string PlayTempo = "PlayTempo";
    public const string PlayFX = "PlayFX";
    /// <summary>The MIDI input notes are taken from, by name; absent or empty: every input.</summary>
    public const string MidiInput = "MidiInput";
    /// <summary>The MIDI output the guide part goes to, by name; absent or empty: none.</summary>
    public const string MidiOutput = "MidiOutput";
    /// <summary>The play screen's metronome: 1 on, else off.</summary>
    public const string PlayMetronome = "PlayMetronome";
    public const string StudyLast = "studylast";
    public const string NoticsDateNew = "NoticsDate_new";
    public const string NoticsChkNew = "NoticsChk_new";
    public const string TutorialChk = "TutorialChk";
    /// <summary>Practice options, all off unless chosen: note-name style (0 off, 1 letters, 2 do re mi), the forgiving wait, loop speed-up.</summary>
    public const string PracticeNoteNames = "PracticeNoteNames";
    public const string PracticeForgivingWait = "PracticeForgivingWait";
    public const string PracticeLoopSpeedUp = "PracticeLoopSpeedUp";

    public const int SoundSettingDefault = 60;
    public const string NoticsDateDefault = "2020-01-30 AM 12:00:00|2020-01-30 AM 12:00:00|2020-01-30 AM 12:00:00|2020-01-30 AM 12:00:00";
    public const string NoticsChkDefault = "0|0|0|0";

    public static string QVVerSave(bool app) => app ? "QVVer_PIANO_SAVE" : "QVVer_DRUM_SAVE";
    public static string MusicListSave(bool app) => app ? "MUSICLIST_PIANO_SAVE" : "MUSICLIST_DRUM_SAVE";
    public static string AccountMusicListSave(bool app) => app ? "ACCOUNTMUSICLIST_PIANO_SAVE" : "ACCOUNTMUSICLIST_DRUM_SAVE";
    public static string InitSave(bool app) => app ? "INIT_PIANO_SAVE" : "INIT_DRUM_SAVE";

    /// <summary>Volume step of a mixer channel, 0 "Master" to 4 "Effect".</summary>
    public static string SoundSetting(int channel) => "SoundSetting_" + channel.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
