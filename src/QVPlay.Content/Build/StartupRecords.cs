namespace QVPlay.Content.Build;

/// <summary>The start-up record values of each flavour (versions and switches the game reads at start).</summary>
public sealed class StartupRecord
{
    /// <summary>One version per lesson book in book order; entry 5 doubles as the lesson-set version.</summary>
    public int[] study_ver = [];
    public int scene_ver = 1;
    public int language_ver = 1;
    public int update_ver = 1;
    public int system;
    public int notics = 4;
    public int tutorial = 1;
    public int urgent = 1;
    /// <summary>1: chart joints are absolute times, as the generator writes them.</summary>
    public int data_type = 1;
    /// <summary>1: score images are one atlas per chart.</summary>
    public int sprite_type = 1;
    public string homePage = "https://qvplay.example/";
    public int lessonAvailableNo = 99;
}

public static class StartupRecords
{
    public static StartupRecord For(bool piano) => new()
    {
        study_ver = Enumerable.Repeat(1, piano ? 19 : 5).ToArray(),
    };

    public static void Write(BuildOptions o)
    {
        foreach (bool piano in o.Flavours())
            StoreFiles.Write(o.OutDir, $"init_{(piano ? "piano" : "drum")}.json", For(piano));
    }
}
