using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// A section of a song played over and over in the practice modes: bars <see cref="FirstBar"/> to
/// <see cref="LastBar"/> (numbered from 1 between the chart's bar lines, both included) at
/// <see cref="TempoPercent"/> of the song's speed. Each pass starts with a one-bar count-in.
/// </summary>
public sealed record SectionLoop(int FirstBar, int LastBar, int TempoPercent = 100)
{
    /// <summary>The tempo weak bars are practised at.</summary>
    public const int WeakBarsTempo = 75;

    public const int SlowestTempo = 75;
    public const int FastestTempo = 120;

    /// <summary>Bars in order and the tempo within the play scene's steps (75 % to 120 % by 5).</summary>
    public bool IsValid => FirstBar >= 1 && LastBar >= FirstBar && TempoPercent is >= SlowestTempo and <= FastestTempo && TempoPercent % 5 == 0;

    /// <summary>
    /// Plays the song that is loaded now (the one just played) from the start of this section, looping it, in the
    /// practice mode that fits the current mode: the lesson books practise as "StudyPractice", everything else as
    /// "Practice". The caller covers the screen first if it wants a fade.
    /// </summary>
    public static void PlayCurrentSong(EngineHost host, SectionLoop loop)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(loop);
        if (!loop.IsValid) throw new ArgumentException($"not a section: bars {loop.FirstBar}-{loop.LastBar} at {loop.TempoPercent} %", nameof(loop));
        var gm = GM.For(host);
        gm.musicListMode = PracticeModeFor(gm.musicListMode);
        host.SetService(new Request(loop));
        host.Log.Info($"section loop: bars {loop.FirstBar}-{loop.LastBar} at {loop.TempoPercent} %");
        host.Scenes.Load(GamePlayScene.SceneName(gm));
    }

    /// <summary>The waiting mode a section of a song in <paramref name="mode"/> is practised in.</summary>
    public static GM.MusicListMode PracticeModeFor(GM.MusicListMode mode) =>
        mode is GM.MusicListMode.Study or GM.MusicListMode.StudyPractice ? GM.MusicListMode.StudyPractice : GM.MusicListMode.Practice;

    /// <summary>Whether runs in <paramref name="mode"/> can loop a section (the modes that wait at each note and show bar lines).</summary>
    public static bool Loops(GM.MusicListMode mode) => mode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice;

    /// <summary>The loop asked for by the next play scene, taken once by the scene it starts.</summary>
    internal static SectionLoop? TakeRequest(EngineHost host)
    {
        if (!host.TryGetService<Request>(out var request)) return null;
        host.ClearSingleton<Request>();
        return request.Loop;
    }

    sealed record Request(SectionLoop Loop);
}
