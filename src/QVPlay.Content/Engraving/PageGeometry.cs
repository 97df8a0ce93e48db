namespace QVPlay.Content.Engraving;

/// <summary>
/// Where things stand on a page: bars side by side in equal slots, notes spaced by time across each slot's note area
/// (so a cursor moving with the clock passes each note as it sounds), the clef and key in front of the first slot.
/// The play screen's cursor assumes the same lead-in widths.
/// </summary>
public sealed record PageGeometry(int Width, int Height, int BarsPerPage, float Space, IReadOnlyList<float> StaffBottoms)
{
    /// <summary>Room for the clef, up to six sharps or flats and a time signature before the first bar's notes.</summary>
    public const float FirstLead = 124;
    /// <summary>Room after any other bar line (a changed time signature is written there).</summary>
    public const float Lead = 24;
    public const float Trail = 12;

    public const int PageWidth = 660, PageHeight = 398;

    public static PageGeometry Piano(int barsPerPage) => new(PageWidth, PageHeight, barsPerPage, 9, [134, 274]);
    public static PageGeometry Drum(int barsPerPage) => new(PageWidth, PageHeight, barsPerPage, 14, [240]);

    public float SlotWidth => (float)Width / BarsPerPage;
    public float SlotLeft(int slot) => slot * SlotWidth;
    public float SlotRight(int slot) => (slot + 1) * SlotWidth - (slot == BarsPerPage - 1 ? 1 : 0);
    public float NoteLeft(int slot) => SlotLeft(slot) + (slot == 0 ? FirstLead : Lead);
    public float NoteRight(int slot) => (slot + 1) * SlotWidth - Trail;

    /// <summary>Where the signature's sharps or flats start, one column after the clef.</summary>
    public float KeyLeft => 10 + 2.9f * Space;

    /// <summary>Where a time signature stands at the page's start: after the clef and the key's <paramref name="accidentals"/>.</summary>
    public float MeterLeft(int accidentals) => KeyLeft + accidentals * 0.95f * Space + 0.4f * Space;

    /// <summary>Height of a staff position (0 = bottom line, 8 = top line, odd numbers the spaces).</summary>
    public float Y(int staff, double position) => StaffBottoms[staff] - (float)(position * Space / 2);
}
