namespace QVPlay.Game.Lobby;

/// <summary>
/// The calibration's ten notes, 3 s apart from 3 s on, and how a hit at a calibration clock is judged: against the
/// nearest note, by its distance from it (under 0.075 s "Perfect", 0.15 s "Great", 0.3 s "Good", else "Miss").
/// </summary>
public static class SyncJudge
{
    public const int NoteCount = 10;
    public const float NoteInterval = 3f;
    public const string Perfect = "Perfect", Great = "Great", Good = "Good", Miss = "Miss";

    /// <summary>The clock time note <paramref name="n"/> (0 … 9) reaches the hit line: 3, 6, … 30 s.</summary>
    public static float NoteTime(int n) => NoteInterval * (n + 1);

    /// <summary>The note a hit at <paramref name="clock"/> is judged against, or -1 before the first or after the last.</summary>
    public static int NoteAt(float clock)
    {
        var x = (clock - NoteInterval) / NoteInterval;
        if (!(x > -1f && x < NoteCount)) return -1;
        var n = (int)MathF.Round(x, MidpointRounding.ToEven);
        return n is >= 0 and < NoteCount ? n : -1;
    }

    /// <summary>The judgement of a hit at <paramref name="clock"/> on note <paramref name="n"/>.</summary>
    public static string Judge(float clock, int n)
    {
        var a = MathF.Abs((clock - NoteInterval) / NoteInterval - n);
        return a < 0.025f ? Perfect : a < 0.05f ? Great : a < 0.1f ? Good : Miss;
    }
}
