namespace QVPlay.Content.Build;

/// <summary>Where each piece lands under the output folder; the same relative paths the game requests.</summary>
public static class ContentPaths
{
    public const string Platform = "p";

    public static string Flavour(bool piano) => piano ? "Piano" : "Drum";
    static string Word(bool piano) => piano ? "piano" : "drum";

    public static string SongBundle(bool piano, string id) => $"QV/MusicData/{Flavour(piano)}/{id.ToLowerInvariant()}.{Word(piano)}.{Platform}";
    public static string BookBundle(bool piano, string book) => $"QV/MusicData/{Flavour(piano)}/Study/{book}.{Word(piano)}.{Platform}";
    public static string LessonBundle(bool piano, string id) => $"QV/MusicData/{Flavour(piano)}/Lesson/{id.ToLowerInvariant()}.{Word(piano)}.{Platform}";
    public static string Preview(bool piano, string id) => $"QV/PreListening/{Flavour(piano)}/{id.ToLowerInvariant()}.pre.{Platform}";
    public static string Cover(bool piano, string id) => $"QV/CoverImage/{Flavour(piano)}/{id.ToLowerInvariant()}_cv.{Platform}";
    public static string SceneBundle(bool piano) => $"QV/SceneData/qvplay_{Word(piano)}_scene_2.{Platform}";
    public static string LanguagePack(bool piano, char letter) => $"QV/Language/{Flavour(piano)}/language_pack_{Word(piano)}_{letter}_1.{Platform}";
    public static string Notice(bool piano, string name, char letter) => $"QV/Notice/{Flavour(piano)}/{(piano ? "QVP" : "QVD")}{name}{letter}.png";
    public static string UpdateUrl(bool piano) => $"QV/Notice/{Flavour(piano)}/{(piano ? "QVP" : "QVD")}VerUpdateUrl.txt";
    public static string Store(string file) => $"store/{file}";
    /// <summary>Written by every build: a folder holding it is the builder's, so its missing heavy files may be built on request.</summary>
    public const string BuilderMark = "store/built-by-content-builder.txt";
}
