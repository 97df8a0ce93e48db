/*
 * Checks that SceneBundleContent.Use already decodes the lobby's pictures and sounds, so that
 * LobbyArt.For only hands them out. The test loads a small bundle, sets its decode budget to zero
 * and then asks for the art: anything left to decode at that point would be missing.
 */
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Headless;
using QVPlay.Testing.Audio;

namespace QVPlay.Game.Tests;

public class LobbyArtTests
{
    static AssetBundle SceneBundle(HeadlessHost game)
    {
        // Four bytes for each of the 96 by 54 pixels, all with the same value.
        var png = PngFile.Encode(Enumerable.Repeat((byte)90, 96 * 54 * 4).ToArray(), 96, 54);
        var tone = OggFixtures.Tone(440, 0.5, 48000, 2);
        var bytes = new BundleWriter()
            .AddSprite("Background_Lobby", png)
            .AddAudio("Lobby_Menu.ogg", tone)
            .AddAudio("Lobby_List.ogg", tone)
            .AddAudio(LobbyArt.CalibrationClip, tone)
            .ToArray();
        return AssetBundle.FromBytes(bytes, game.Engine.Log);
    }

    [Fact]
    public async Task The_lobby_art_is_decoded_beside_the_splash_so_the_lobby_build_decodes_nothing()
    {
        using var game = TestHosts.Headless();
        game.Engine.SetService<QVPlay.Engine.Prefs.IPreferences>(new MemoryPreferences());
        var bundle = SceneBundle(game);

        await SceneBundleContent.Use(game.Engine, bundle);
        // from here on a decode would be refused
        bundle.Budget = new DecodeBudget(0);
        var art = LobbyArt.For(game.Engine);

        Assert.NotNull(art.background);
        Assert.NotNull(art.menuTrack);
        Assert.NotNull(art.listTrack);
        Assert.NotNull(art.calibrationClip);
        // The bundle holds no click sound, so the field stays null, and that must not be logged as
        // unusable art.
        Assert.Null(art.click);
        Assert.False(game.Engine.Log.Contains("scene bundle art unusable"));
    }
}
