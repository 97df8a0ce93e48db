namespace QVPlay.Content.Catalogue;

/// <summary>
/// One row of the server's music table, with the fields of the music-list reply
/// (levels per difficulty 1 to 6, sizes per platform column).
/// </summary>
public sealed class SongRecord
{
    public string musicID = "";
    public string title = "";
    public string artists = "";
    public int[] level = new int[6];
    public int category1;
    public int category2;
    public int bpm;
    public string date = "";
    public int ver = 1;
    public int pl_ver = 1;
    public string A_MB = "";
    public string I_MB = "";
    public string P_MB = "";
    public string comment = "";
    public int cover_ver = 1;
    public int difficulty;
}
