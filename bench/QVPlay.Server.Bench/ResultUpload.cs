using System.Globalization;

namespace QVPlay.Server.Bench;

/// <summary>The n-th result update of a worker: one of the account's first 20 songs, the difficulties in turn.</summary>
public static class ResultUpload
{
    public static Task<string> SendAsync(BenchServer server, string key, long n)
    {
        var difficulty = (int)(n % 6) + 1;
        return server.PostAsync("QV/DataBase/Piano/pianoAccountMusicUpdate.php", ("accountkey", key),
            ("musicid", BenchServer.SongIds[n % 20]),
            ("scoreField", $"difficulty{difficulty}_score"), ("gradeField", $"difficulty{difficulty}_grade"),
            ("comboField", $"difficulty{difficulty}_combo"), ("rateField", $"difficulty{difficulty}_rate"),
            ("score", n.ToString(CultureInfo.InvariantCulture)), ("grade", "1"), ("combo", "10"), ("rate", "90"));
    }
}
