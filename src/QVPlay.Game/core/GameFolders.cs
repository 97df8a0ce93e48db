using QVPlay.Engine;
using QVPlay.Engine.Platform;

namespace QVPlay.Game.Core;

/// <summary>
/// Where the game keeps its files. The application data folder sits one level below QVPlay's own data folder,
/// so the base folder (its parent), where local songs and markers live under "/Data/", is QVPlay's folder and
/// never another program's.
/// </summary>
public sealed class GameFolders
{
    public const string AppFolderName = "app";

    public GameFolders(string appDataFolder)
    {
        AppDataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(appDataFolder));
        BaseFolder = Path.GetDirectoryName(AppDataFolder) ?? "";
    }

    /// <summary>The application data folder under QVPlay's data folder (for example "~/.local/share/QVPlay/app").</summary>
    public static GameFolders From(AppFolders folders) => new(Path.Combine(folders.DataFolder, AppFolderName));

    /// <summary>
    /// The folders of a host: those its <see cref="GameSettings"/> name, else those below its user folders service,
    /// else below this user's folders.
    /// </summary>
    public static GameFolders For(EngineHost host)
    {
        if (host.TryGetService<GameSettings>(out var settings) && settings.Folders is { } chosen) return chosen;
        return From(host.TryGetService<AppFolders>(out var folders) ? folders : AppFolders.ForCurrentUser());
    }

    /// <summary>The persistent data folder of the application.</summary>
    public string AppDataFolder { get; }

    /// <summary>The parent of <see cref="AppDataFolder"/>.</summary>
    public string BaseFolder { get; }

    /// <summary>Base folder + "/Data/": songs stored on this machine, one folder per song id.</summary>
    public string DataPath => BaseFolder + "/Data/";
}
