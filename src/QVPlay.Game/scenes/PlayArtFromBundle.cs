using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Scenes;

/// <summary>
/// The play art taken from the scene bundle: its keys, note heads and bodies, drum heads, pads and spark, re-anchored
/// and scaled to the play field's geometry. Anything the bundle lacks keeps the built-in art.
/// </summary>
public static class PlayArtFromBundle
{
    public const string AtlasName = "SceneAtlas";
    static readonly string[] s_padNames = { "Clash", "Hihat", "Snare", "Kick", "Tom1", "Tom2", "Tom3", "Ride" };

    public const string PlayBackgroundName = "Background_Play";

    static Sprite? PlayBackground(EngineHost host, AssetBundle bundle)
    {
        try
        {
            return bundle.Contains(PlayBackgroundName) && bundle.LoadSprite(PlayBackgroundName) is { Rect.Width: > 0 } s
                ? new Sprite(s.Name, s.Texture, s.Rect, new Vector2(0.5f, 0.5f), s.Rect.Width / 19.2f)
                : null;
        }
        catch (Exception e) when (e is BundleFormatException or InvalidOperationException or ArgumentException)
        {
            host.Log.Warning($"play background unusable, the built-in one is kept: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Art for the play scene of <paramref name="host"/> from <paramref name="bundle"/> (the loading scene calls it
    /// after the scene bundle arrives). With <see cref="GM.SceneLoad"/> set the built-in art is kept.
    /// </summary>
    public static void Use(EngineHost host, AssetBundle bundle)
    {
        if (GM.For(host).SceneLoad) return;
        Dictionary<string, Sprite> byName;
        try
        {
            byName = bundle.Contains(AtlasName) ? bundle.LoadSprites(AtlasName).ToDictionary(s => s.Name) : new();
        }
        catch (Exception e) when (e is BundleFormatException or InvalidOperationException or ArgumentException)
        {
            host.Log.Warning($"scene atlas unusable, the play scene keeps its own art: {e.Message}");
            return;
        }
        var art = PlayArt.For(host);
        Sprite? Take(string name, float unitsWide, Vector2 pivot) =>
            byName.TryGetValue(name, out var s) && s.Rect.Width > 0
                ? new Sprite(s.Name, s.Texture, s.Rect, pivot, s.Rect.Width / unitsWide) { Border = s.Border }
                : null;

        var blackPivot = new Vector2(0.5f - 0.18f / PlayArt.BlackKeyWidth, 1);
        art.whiteUp = Take("Key_White", PlayArt.WhiteKeyWidth, new Vector2(0.5f, 1)) ?? art.whiteUp;
        art.whiteDown = Take("Key_White_Down", PlayArt.WhiteKeyWidth, new Vector2(0.5f, 1)) ?? art.whiteDown;
        art.blackUp = Take("Key_Black", PlayArt.BlackKeyWidth, blackPivot) ?? art.blackUp;
        art.blackDown = Take("Key_Black_Down", PlayArt.BlackKeyWidth, blackPivot) ?? art.blackDown;
        for (var i = 0; i < 4; i++)
        {
            art.noteHead[i] = Take("Note_" + i, i % 2 == 0 ? 0.33f : 0.22f, new Vector2(0.5f, 0)) ?? art.noteHead[i];
            art.noteBody[i] = Take("LongNote_" + i, 0.31f, new Vector2(0.5f, 0)) ?? art.noteBody[i];
        }
        for (var t = 1; t <= 9; t++) art.drumHead[t - 1] = Take("DrumNote_" + t, 0.95f, new Vector2(0.5f, 0)) ?? art.drumHead[t - 1];
        for (var l = 0; l < s_padNames.Length; l++) art.padFaces[l] = Take("Pad_" + s_padNames[l], 1f, new Vector2(0.5f, 0.5f));
        art.spark = Take("Effect_Spark", 1f, new Vector2(0.5f, 0.5f)) ?? art.spark;
        art.playBackground = PlayBackground(host, bundle);
        art.fromBundle = true;

        // The overlay's keyboard may already hold the built-in faces.
        var keyboard = LoadingPopup.For(host)?.keyboard;
        if (keyboard == null) return;
        keyboard.keyboardSpriteWhite = new Sprite?[] { art.whiteDown, art.whiteUp };
        keyboard.keyboardSpriteBlack = new Sprite?[] { art.blackDown, art.blackUp };
        keyboard.AllReleased();
    }
}
