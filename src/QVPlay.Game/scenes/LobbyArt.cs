using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Scenes;

/// <summary>The lobby's pictures and sounds from the scene bundle, taken once per bundle; missing ones stay null.</summary>
internal sealed class LobbyArt
{
    public const string CalibrationClip = "SyncClip.ogg";
    const string Background = "Background_Lobby", MenuTrack = "Lobby_Menu.ogg", ListTrack = "Lobby_List.ogg", ClickSound = "Click.ogg";

    // Everything Take reads from the bundle, so the preparation decodes exactly that.
    static readonly string[] s_assets = [PlayArtFromBundle.AtlasName, Background, MusicListScroll.DefaultCover, MenuTrack, ListTrack, ClickSound, CalibrationClip];

    AssetBundle? _from;
    Dictionary<string, Sprite> _atlas = new();

    public Sprite? background;
    public Sprite? defaultCover;
    public Sprite?[] grades = new Sprite?[9];
    public AudioClip? menuTrack;
    public AudioClip? listTrack;
    public AudioClip? click;
    /// <summary>The latency calibration's test clip.</summary>
    public AudioClip? calibrationClip;

    public static LobbyArt For(EngineHost host)
    {
        var art = host.Singleton(static () => new LobbyArt());
        var bundle = GM.For(host).sceneAssetBundle;
        // A missing or unloaded bundle leaves the earlier art as it is.
        if (bundle != null && !bundle.IsUnloaded && bundle != art._from) art.Take(host, bundle);
        return art;
    }

    /// <summary>
    /// Decodes the lobby's pictures and sounds on the thread pool while the splash goes on: the bundle keeps what it
    /// decoded, so the lobby's build takes them ready instead of decoding them in its frame (46 ms). A damaged asset
    /// is left for the build, which says so.
    /// </summary>
    public static Task Prepare(AssetBundle bundle) => Task.Run(() =>
    {
        foreach (var name in s_assets)
        {
            try
            {
                if (bundle.Contains(name)) bundle.LoadAsset(name);
            }
            catch (Exception e) when (e is BundleFormatException or DecodeBudgetException or InvalidOperationException or ArgumentException or IOException)
            {
                // damaged, or the bundle was let go meanwhile
            }
        }
    });

    void Take(EngineHost host, AssetBundle bundle)
    {
        _from = bundle;
        try
        {
            _atlas = bundle.Contains(PlayArtFromBundle.AtlasName) ? bundle.LoadSprites(PlayArtFromBundle.AtlasName).ToDictionary(s => s.Name) : new();
            background = bundle.Contains(Background) ? bundle.LoadSprite(Background) : null;
            defaultCover = bundle.Contains(MusicListScroll.DefaultCover) ? bundle.LoadSprite(MusicListScroll.DefaultCover) : null;
            for (var g = 0; g < 8; g++) grades[g] = _atlas.GetValueOrDefault("Grade_" + g);
            grades[8] = _atlas.GetValueOrDefault("Grade_None");
            menuTrack = Clip(bundle, MenuTrack);
            listTrack = Clip(bundle, ListTrack);
            click = Clip(bundle, ClickSound);
            calibrationClip = Clip(bundle, CalibrationClip);
        }
        catch (Exception e) when (e is BundleFormatException or InvalidOperationException or ArgumentException)
        {
            host.Log.Warning($"scene bundle art unusable, the lobby keeps its own: {e.Message}");
        }
    }

    /// <summary>A picture of the scene bundle's atlas, or null without one.</summary>
    public Sprite? Atlas(string name) => _atlas.GetValueOrDefault(name);

    static AudioClip? Clip(AssetBundle bundle, string name) => bundle.Contains(name) ? bundle.LoadAudioClip(name) : null;
}
