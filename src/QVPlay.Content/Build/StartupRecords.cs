namespace QVPlay.Content.Build;

/// <summary>The start-up record of a flavour as the store seeds it (store/init.{piano|drum}.json).</summary>
public sealed class StartupRecord
{
    public int SceneVer { get; set; } = 1;
    public int LanguageVer { get; set; } = 1;
    /// <summary>The build's own update number, so the game built with this content asks for no update.</summary>
    public int UpdateVer { get; set; } = QVPlay.Engine.Platform.BuildVersion.UpdateNumber;
    /// <summary>One version per lesson book in book order; entry 5 doubles as the lesson-set version.</summary>
    public int[] StudyVer { get; set; } = [];
    public int System { get; set; }
    public int ClearCache { get; set; }
    public int Notices { get; set; } = 4;
    public int Tutorial { get; set; } = 1;
    public int Urgent { get; set; } = 1;
    /// <summary>1: chart joints are absolute times, as the generator writes them.</summary>
    public int DataType { get; set; } = 1;
    /// <summary>1: score images are one atlas per chart.</summary>
    public int SpriteType { get; set; } = 1;
    public int LessonAvailableNo { get; set; } = 99;
    public string HomePage { get; set; } = "https://qvplay.example/";
}

public static class StartupRecords
{
    /// <summary>Piano: 19 books; drum: 5 classes plus the lesson-set entry at index 5.</summary>
    public static StartupRecord For(bool piano) => new() { StudyVer = Enumerable.Repeat(FirstStart.GeneratorVersion, piano ? 19 : 6).ToArray() };

    public static void Write(BuildOptions o)
    {
        foreach (bool piano in o.Flavours())
            StoreFiles.Write(o.OutDir, $"init.{(piano ? "piano" : "drum")}.json", For(piano));
    }
}
