using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Scenes;

/// <summary>The lobby's pictures and sounds from the scene bundle, taken once per bundle; missing ones stay null.</summary>
internal sealed class LobbyArt
{
    public const string CalibrationClip = "SyncClip.ogg";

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
        if (bundle != null && !bundle.IsUnloaded && bundle != art._from) art.Take(host, bundle);
        return art;
    }

    void Take(EngineHost host, AssetBundle bundle)
    {
        _from = bundle;
        try
        {
            _atlas = bundle.Contains(PlayArtFromBundle.AtlasName) ? bundle.LoadSprites(PlayArtFromBundle.AtlasName).ToDictionary(s => s.Name) : new();
            background = bundle.Contains("Background_Lobby") ? bundle.LoadSprite("Background_Lobby") : null;
            defaultCover = bundle.Contains(MusicListScroll.DefaultCover) ? bundle.LoadSprite(MusicListScroll.DefaultCover) : null;
            for (var g = 0; g < 8; g++) grades[g] = _atlas.GetValueOrDefault("Grade_" + g);
            grades[8] = _atlas.GetValueOrDefault("Grade_None");
            menuTrack = Clip(bundle, "Lobby_Menu.ogg");
            listTrack = Clip(bundle, "Lobby_List.ogg");
            click = Clip(bundle, "Click.ogg");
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
