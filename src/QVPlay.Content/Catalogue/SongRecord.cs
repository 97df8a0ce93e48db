namespace QVPlay.Content.Catalogue;

/// <summary>
/// One catalogue song as the server's store seeds it (store/catalogue.{piano|drum}.json, camelCase): levels per
/// difficulty 1 to 6, download size text per platform column. The builder writes it and the server reads it; a field
/// a hand-made file leaves out reads as 0.
/// </summary>
public sealed class SongRecord
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public string Artists { get; set; } = "";
    public int[] Levels { get; set; } = new int[6];
    public int Category1 { get; set; }
    public int Category2 { get; set; }
    public int Bpm { get; set; }
    /// <summary>Release date written year/month/day.</summary>
    public string Date { get; set; } = "";
    public int Ver { get; set; }
    public int PlVer { get; set; }
    /// <summary>Download size text per platform column: "A_MB", "I_MB", "P_MB".</summary>
    public Dictionary<string, string> Sizes { get; set; } = [];
    public string Comment { get; set; } = "";
    public int CoverVer { get; set; }
    public int Difficulty { get; set; }
}
