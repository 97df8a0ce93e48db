/*
 * Assembles one scene bundle per selected flavour and writes it under the output folder. Bundle
 * does the assembly in memory from SceneArt, Covers and SceneAudio, and Build only chooses the
 * path, writes and logs. Entries are stored by name, with the small sprites sharing one atlas
 * while backgrounds, cover and clips go in separately.
 */
using QVPlay.Content.Art;
using QVPlay.Content.Audio;
using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using SkiaSharp;

namespace QVPlay.Content.Scenes;

/// <summary>The scene bundle of each flavour: one atlas of the small art, the backgrounds, the default cover and the clips.</summary>
public static class SceneBuilder
{
    public const string AtlasName = "SceneAtlas";
    public const string CalibrationClip = "SyncClip.ogg";

    public static void Build(BuildOptions o)
    {
        foreach (bool piano in o.Flavours())
        {
            BundleFile.WriteFile(Path.Combine(o.OutDir, ContentPaths.SceneBundle(piano)), Bundle(piano));
            o.Log($"scene bundle {(piano ? "piano" : "drum")}");
        }
    }

    public static MemoryBundle Bundle(bool piano)
    {
        var b = new MemoryBundle();
        // The shared and flavour lists use different name prefixes, so joining them creates no
        // duplicate sprite names.
        var sprites = SceneArt.Common().Concat(piano ? SceneArt.Piano() : SceneArt.Drum()).ToList();
        var (sheet, rects) = Atlas.Pack(sprites);
        b.AddSpriteAtlas(AtlasName, sheet, rects);
        var tint = piano ? new SKColor(30, 50, 110) : new SKColor(110, 30, 45);
        b.AddSprite("Background_Lobby", SceneArt.Background("lobby", tint, new SKColor(10, 10, 20)));
        b.AddSprite("Background_Play", SceneArt.Background("play", new SKColor(12, 14, 30), tint));
        b.AddSprite("Background_Result", SceneArt.Background("result", tint, new SKColor(30, 20, 50)));
        b.AddSprite("ALBUM", Covers.Render("ALBUM", "QV Play", piano ? "Piano" : "Drum"));
        b.AddAudio(CalibrationClip, OggEncoder.Encode(SceneAudio.Calibration(), 101));
        // The seed differs by flavour, so piano and drum get their own compositions. The menu loop
        // is in major at 84 bpm, the list loop in minor at 96.
        b.AddAudio("Lobby_Menu.ogg", OggEncoder.Encode(SceneAudio.LobbyLoop(piano ? "lobby-menu-p" : "lobby-menu-d", false, 84), 102));
        b.AddAudio("Lobby_List.ogg", OggEncoder.Encode(SceneAudio.LobbyLoop(piano ? "lobby-list-p" : "lobby-list-d", true, 96), 103));
        b.AddAudio("Click.ogg", OggEncoder.Encode(SceneAudio.Click(), 104));
        return b;
    }
}
