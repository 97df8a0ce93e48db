using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// The play field's geometry in world units: where the judgment line, the keyboard and the pads sit, and the
/// rectangle of the instrument (keys, or pads with their key labels) that must always be wholly on screen.
/// </summary>
public static class PlayField
{
    /// <summary>The field's vertical centre line; the notes' frame and the camera are centred on it.</summary>
    public const float CentreX = 50f;

    public const float PianoJudgmentY = -3.9f;
    public const float DrumJudgmentY = -4.37f;

    /// <summary>The x of key 0 (the lowest A) and of pad lane 0, as offsets from the centre line.</summary>
    public const float KeyboardOffsetX = -9.42f;
    public const float PadOffsetX = -3.815f;

    /// <summary>White keys of the 88-key keyboard.</summary>
    public const int WhiteKeyCount = 52;

    /// <summary>Drawn size of a pad at rest, and the scale of its hit pop.</summary>
    public const float PadSize = 0.98f;
    public const float PadHitScale = 1.18f;

    /// <summary>Room under each pad for the computer key that plays it.</summary>
    public const float PadLabelDepth = 0.4f;

    /// <summary>Space kept between the instrument and the window's edges.</summary>
    public const float Margin = 0.25f;

    /// <summary>Heights of the grade word with the combo, and of the two lyric lines, over the field.</summary>
    public const float ComboY = 0.4f;
    public const float LyricsY = -1.5f;
    public const float LyricsNextY = -2.1f;

    public static float JudgmentY(bool piano) => piano ? PianoJudgmentY : DrumJudgmentY;

    /// <summary>Key 0 or pad lane 0 on the judgment line: the origin of the lanes and of the notes' follow frame.</summary>
    public static Vector2 LaneOrigin(bool piano) => new(CentreX + (piano ? KeyboardOffsetX : PadOffsetX), JudgmentY(piano));

    /// <summary>The lane origin relative to the centre line on the judgment line.</summary>
    public static Vector2 FollowOffset(bool piano) => new(piano ? KeyboardOffsetX : PadOffsetX, 0);

    /// <summary>Centre of the judgment line.</summary>
    public static Vector2 JudgmentCentre(bool piano) => new(CentreX, JudgmentY(piano));

    public static Vector2 PadCentre(int lane) => LaneOrigin(false) + new Vector2(lane * DrumKeyboard.LaneStep, 0);

    /// <summary>Centre of the key label under a pad.</summary>
    public static Vector2 PadLabelCentre(int lane) => PadCentre(lane) - new Vector2(0, PadSize / 2 + PadLabelDepth / 2);

    public static Vector2 ComboCentre => new(CentreX, ComboY);

    /// <summary>Centre of the current (0) or next (1) lyric line.</summary>
    public static Vector2 LyricsCentre(int line) => new(CentreX, line == 0 ? LyricsY : LyricsNextY);

    /// <summary>The keyboard (88 keys, white keys 1.5 deep under the judgment line) or the pads at their hit size with their labels.</summary>
    public static RectF Instrument(bool piano)
    {
        if (piano)
        {
            var left = LaneOrigin(true).X - PlayArt.WhiteKeyWidth / 2;
            var right = LaneOrigin(true).X + (WhiteKeyCount - 1) * Keyboard.WhiteKeyStep + PlayArt.WhiteKeyWidth / 2;
            return RectF.FromMinMax(new Vector2(left, PianoJudgmentY - PlayArt.WhiteKeyHeight), new Vector2(right, PianoJudgmentY));
        }
        var half = PadSize * PadHitScale / 2;
        var first = PadCentre(0);
        var last = PadCentre(DrumKeyboard.LaneCount - 1);
        return RectF.FromMinMax(new Vector2(first.X - half, DrumJudgmentY - PadSize / 2 - PadLabelDepth), new Vector2(last.X + half, DrumJudgmentY + half));
    }
}
