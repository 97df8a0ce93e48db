using System.Text;

namespace QVPlay.Content.Build;

/// <summary>
/// What a host runs before it starts serving a content folder: the light parts (catalogue, covers,
/// language packs, notices, scene bundles, start-up records) when they are missing or were made by an
/// older generator. Songs, books and lessons follow on request (<see cref="OnDemand"/>).
/// </summary>
public static class FirstStart
{
    /// <summary>
    /// Raised whenever the generator's output changes, so old folders are rebuilt. It is also the version the
    /// catalogue and the start-up records give every generated song, book and lesson, so players fetch them anew.
    /// </summary>
    public const int GeneratorVersion = 5;
    internal const string StampFile = "store/content-version.txt";

    static readonly (Parts Part, string Label)[] Steps =
    [
        (Parts.Catalogue, "song list and covers"), (Parts.Languages, "language packs"), (Parts.Notices, "notices"),
        (Parts.Scenes, "scene art"), (Parts.Store, "start-up records"),
    ];

    public static bool IsReady(string outDir) =>
        File.Exists(Path.Combine(outDir, StampFile)) && File.ReadAllText(Path.Combine(outDir, StampFile)).Trim() == GeneratorVersion.ToString();

    /// <summary>Builds what is missing; <paramref name="progress"/> gets (fraction done, step) before each step and (1, "") at the end.</summary>
    public static void Ensure(string outDir, DateOnly date, Action<float, string>? progress = null, Action<string>? log = null)
    {
        if (IsReady(outDir)) { progress?.Invoke(1, ""); return; }
        // bundles an older generator made are built again on request, under the new version the lists now give
        if (File.Exists(Path.Combine(outDir, StampFile))) OnDemand.ForgetBuilt(outDir, log);
        for (int i = 0; i < Steps.Length; i++)
        {
            progress?.Invoke(i / (float)Steps.Length, Steps[i].Label);
            ContentBuilder.Build(new BuildOptions(outDir) { Parts = Steps[i].Part, Date = date, Log = log ?? (_ => { }) });
        }
        // the stamp goes last: an interrupted first start builds again next time
        Bundles.BundleFile.AtomicWrite(Path.Combine(outDir, StampFile), Encoding.ASCII.GetBytes(GeneratorVersion + "\n"));
        progress?.Invoke(1, "");
    }
}
