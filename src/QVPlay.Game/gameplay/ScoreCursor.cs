using System.Numerics;
using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// A thin line over the score that moves through the bar being played with the play clock. The content builder spaces
/// notes by time across each bar's note area, so the line crosses each notehead as its note is due.
/// </summary>
public sealed class ScoreCursor : Behaviour
{
    /// <summary>The page's size and each bar's lead-in and tail, as the content builder draws them (in page pixels).</summary>
    public const float PageWidth = 660, FirstLead = 124, Lead = 24, Trail = 12;
    const float Parked = -1400;

    public Transform? cursor;
    float[]? _lines;

    GM Gm => GM.For(Host);

    protected override void Update()
    {
        if (cursor == null) return;
        var pm = PM.For(Host);
        var gm = Gm;
        float x = Parked;
        if (pm != null && pm.gamePlay != null && pm.lyricsNoteSprite is { GetNoteSpriteLenth: > 0 })
        {
            _lines ??= SectionLoopBars.Lines(gm);
            x = X(_lines, pm.gamePlay.noteSyncTime, gm.musicListMode == GM.MusicListMode.Lesson) ?? Parked;
        }
        cursor.AnchoredPosition = new Vector2(x, cursor.AnchoredPosition.Y);
    }

    /// <summary>
    /// The cursor's x over the score at song time <paramref name="time"/>: the two pages side by side centred on 0 with
    /// two bars each (the bars go round the four slots), or the lesson's one page of one bar; null outside the bars.
    /// </summary>
    public static float? X(float[] lines, float time, bool lesson)
    {
        int bars = SectionLoopBars.Count(lines);
        if (bars == 0 || time < lines[0] || time >= lines[^1]) return null;
        int bar = SectionLoopBars.BarAt(lines, time) - 1;
        float start = lines[bar], end = lines[bar + 1];
        float fraction = end > start ? Math.Clamp((time - start) / (end - start), 0, 1) : 0;
        float slotWidth = lesson ? PageWidth : PageWidth / 2;
        int slot = lesson ? 0 : bar % 4;
        float left = lesson ? -PageWidth / 2 : -PageWidth - 2 + slot * slotWidth + (slot >= 2 ? 4 : 0);
        float lead = slot % 2 == 0 ? FirstLead : Lead;
        return left + lead + fraction * (slotWidth - lead - Trail);
    }
}
