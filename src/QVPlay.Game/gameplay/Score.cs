using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>Turns grades into the running counters of <see cref="GM.playScoreInfo"/> and shows the score.</summary>
public sealed class Score : Behaviour
{
    public Text? textScore;
    public Text? textScoreStudy;
    public static readonly int[] gradScore = { 200, 100, 50, 0, 0 };

    // An explicit type initialiser runs when the scene makes this behaviour, not on the first hit of play.
    static Score() { }

    public void Init()
    {
        GM.For(Host).playScoreInfo = default;
        _textDirty = false;
        // From characters, as play sets it, so the texts make their storage now.
        textScore?.SetValue("0");
        textScoreStudy?.SetValue("0");
    }

    /// <summary>Points of one event of grade <paramref name="grad"/> once the combo has reached <paramref name="combo"/>.</summary>
    public static int Points(int combo, int grad)
    {
        var bonus = (int)(combo * 0.02f) * 0.1f + 1f;
        return (int)(bonus * gradScore[grad]);
    }

    /// <summary>Applies one judged event to <paramref name="s"/>; true when the score changed.</summary>
    public static bool Apply(ref GM.PlayerScoreInfo s, int grad)
    {
        switch (grad)
        {
            case 0: s.i_Perfect++; break;
            case 1: s.i_Great++; break;
            case 2: s.i_Good++; break;
            case 3: s.i_Bad++; break;
            default: s.i_Miss++; break;
        }
        if (grad > 2)
        {
            s.i_ComboCount = 0;
            return false;
        }
        s.i_ComboCount++;
        if (s.i_ComboCount > s.i_MaxCombo) s.i_MaxCombo = s.i_ComboCount;
        s.i_Score += Points(s.i_ComboCount, grad);
        return true;
    }

    // The score text is formatted once per frame, however many notes of a chord scored in it.
    bool _textDirty;

    /// <summary>Scores an event of a note and keeps it in the run's timing record; <paramref name="press"/> is the press its grade came from.</summary>
    public void PlayScoreSum(int grad, NoteClass note, int press = -1)
    {
        GM.For(Host).playTiming.Scored(grad, press, note.noteTime);
        PlayScoreSum(grad);
    }

    public void PlayScoreSum(int grad)
    {
        var gm = GM.For(Host);
        if (Apply(ref gm.playScoreInfo, grad)) _textDirty = true;
        PM.For(Host)?.gameEffect?.ComboEffect(grad);
    }

    protected override void LateUpdate()
    {
        if (!_textDirty) return;
        _textDirty = false;
        var gm = GM.For(Host);
        var text = gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice ? textScore : textScoreStudy;
        if (text == null) return;
        // Formatted into the text's own storage: the score changes on most frames with a hit.
        Span<char> chars = stackalloc char[16];
        if (gm.playScoreInfo.i_Score.TryFormat(chars, out var length, ScoreFormat, CultureInfo.InvariantCulture))
            text.SetValue(chars[..length]);
        else text.Value = gm.playScoreInfo.i_Score.ToString(ScoreFormat, CultureInfo.InvariantCulture);
    }

    const string ScoreFormat = "##,##0";
}
