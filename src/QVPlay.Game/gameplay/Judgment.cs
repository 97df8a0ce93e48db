using System.Numerics;
using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>Grades a press from the note's distance to the judgment point and places the note collider.</summary>
public sealed class Judgment : Behaviour
{
    public Transform? transNoteCollider;
    public float[] judgmentRangeMax = new float[4];
    public float[] judgmentRangeMin = new float[4];
    public static readonly float[] judgmentToSpeed = { 0.08f, 0.1f, 0.11f, 0.12f, 0.15f };

    public float[] GetMax => judgmentRangeMax;
    public float[] GetMin => judgmentRangeMin;

    /// <summary>Window edges for a fall distance and speed step: early edges positive, late edges negative.</summary>
    public static void Windows(float distance, int speedStep, float[] max, float[] min)
    {
        var a = distance * judgmentToSpeed[Math.Clamp(speedStep, 0, judgmentToSpeed.Length - 1)];
        max[0] = 0.4f * a; max[1] = 0.6f * a; max[2] = 0.85f * a; max[3] = a;
        min[0] = -0.3f * a; min[1] = -0.5f * a; min[2] = -0.6f * a; min[3] = -a;
    }

    /// <summary>Grade 0 PERFECT to 3 BAD, or 4 outside every window; an edge belongs to the better grade.</summary>
    public static int Grade(float p, float[] max, float[] min)
    {
        if (p > max[3] || p < min[3]) return 4;
        if (p > max[2] || p < min[2]) return 3;
        if (p > max[1] || p < min[1]) return 2;
        if (p > max[0] || p < min[0]) return 1;
        return 0;
    }

    public int NoteJudgmentDown(float judgmentPos) => Grade(judgmentPos, judgmentRangeMax, judgmentRangeMin);

    public void JudgmentRang()
    {
        var gm = GM.For(Host);
        var gamePlay = PM.For(Host)!.gamePlay;
        Windows(gamePlay.GetDistance, gm.playMusicSelect.noteSpeed, judgmentRangeMax, judgmentRangeMin);
        gm.playTiming.SetWindows(judgmentRangeMax, judgmentRangeMin, gamePlay.GetFollowSpeed);
        if (transNoteCollider == null) return;
        transNoteCollider.LocalPosition = new Vector2(0, NoteColliderHeight(gm.app, gm.musicListMode, judgmentRangeMin));
    }

    /// <summary>
    /// Height of the note collider relative to the judgment point. The practice modes wait once a note is past every
    /// late window, so a press in time still scores normally; the other modes count a note missed a little past the
    /// GOOD window (piano) or inside the BAD window (drum).
    /// </summary>
    public static float NoteColliderHeight(bool piano, GM.MusicListMode mode, float[] min)
    {
        var waits = mode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice;
        if (waits) return min[3] - 0.05f;
        return piano ? min[2] - 0.4f : min[3] + 0.2f;
    }
}
