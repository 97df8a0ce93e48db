/*
 * Checks how art from a scene bundle is laid over the built-in play art. PlayArtFromBundle.Use
 * changes what PlayArt.For returns for the engine, depending on GM.SceneLoad, and the play scene
 * started afterwards takes its sprites from there.
 */
using System.Numerics;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Game.Tests;

public class PlayArtTests
{
    static AssetBundle SceneBundle(GameHost game)
    {
        var png = PngFile.Encode(Enumerable.Repeat((byte)200, 64 * 64 * 4).ToArray(), 64, 64);
        // Only a white key and one note head are packed, so the black key has to keep its built-in
        // sprite.
        var bytes = new BundleWriter()
            .AddSpriteAtlas(PlayArtFromBundle.AtlasName, png, new[]
            {
                new AtlasSprite("Key_White", new RectF(0, 0, 36, 60), new Vector2(0.5f, 0.5f)),
                new AtlasSprite("Note_0", new RectF(36, 0, 20, 12), new Vector2(0.5f, 0.5f)),
            })
            .ToArray();
        return AssetBundle.FromBytes(bytes, game.Engine.Log);
    }

    [Fact]
    public void Scene_bundle_art_replaces_what_it_has_at_the_play_field_size_unless_the_built_in_art_is_chosen()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        var builtInBlack = PlayArt.For(f.Engine).blackUp;
        // With SceneLoad set the bundle is ignored, and the white key keeps its built-in name.
        f.Gm.SceneLoad = true;
        PlayArtFromBundle.Use(f.Engine, SceneBundle(f.Game));
        Assert.Equal("key-white-up", PlayArt.For(f.Engine).whiteUp.Name);

        f.Gm.SceneLoad = false;
        PlayArtFromBundle.Use(f.Engine, SceneBundle(f.Game));
        var art = PlayArt.For(f.Engine);
        Assert.Equal("Key_White", art.whiteUp.Name);
        // The key is 36 pixels wide in the atlas, so its pixels per unit must be 36 /
        // WhiteKeyWidth. The pivot moves too, from the centre to (0.5, 1).
        Assert.Equal(PlayArt.WhiteKeyWidth, art.whiteUp.Rect.Width / art.whiteUp.PixelsPerUnit, 4);
        Assert.Equal(new Vector2(0.5f, 1), art.whiteUp.Pivot);
        Assert.Equal("Note_0", art.noteHead[0].Name);
        Assert.Same(builtInBlack, art.blackUp);

        f.Start();
        var key = f.Engine.Find("DontObject/Keyboard/GunbanWhite/White_40")!.GetBehaviour<QVPlay.Engine.World.SpriteRenderer>()!;
        Assert.Equal("Key_White", key.Sprite!.Name);
    }
}
