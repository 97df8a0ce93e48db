/*
 * Checks the piano keys on screen and on the computer keyboard, from plain key arithmetic up to
 * simulated touches, clicks and key presses. The interactive tests build a PlayFixture with a
 * small chart, start it, queue input on its headless host and let frames run before they read the
 * result. Piano keys count from 1 in charts, in KeyPixel and in PianoKey, but bkey and
 * keyboardSprite are indexed from 0, so key 40 is read at index 39.
 */
using System.Numerics;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests;

public class KeyboardTests
{
    /// <summary>
    /// The index counts from 0 within the key's own colour. Key 4 is the third white key after 1
    /// and 3, so it gets 2; key 5 is the second black key after 2, so it gets 1.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(2, false, 0)]
    [InlineData(5, false, 1)]
    [InlineData(4, true, 2)]
    [InlineData(88, true, 51)]
    public void Key_numbering(int key, bool white, int index) => Assert.Equal((white, index), Keyboard.KeyboardFind(key));

    [Fact]
    public void Key_geometry_and_counts()
    {
        Assert.Equal(0, Keyboard.KeyboardBlack(0));
        Assert.Equal(2, Keyboard.KeyboardBlack(1));
        // 0.7392 is 2 × 0.3696, the same position the built keyboard must hold for key 5 in
        // keyboardNo[4].
        Assert.Equal(0.7392f, Keyboard.KeyX(5), 4);
        var keys = Enumerable.Range(1, 88).Select(Keyboard.KeyboardFind).ToArray();
        Assert.Equal(52, keys.Count(k => k.white));
        // With 52 white keys, 36 of the 88 are black, and their indexes must run 0 to 35 without a
        // gap as the key number rises.
        Assert.Equal(Enumerable.Range(0, 36), keys.Where(k => !k.white).Select(k => k.index));
        // Every black key sits between its two white neighbours.
        for (var n = 2; n < 88; n++)
            if (!Keyboard.KeyboardFind(n).white)
                Assert.InRange(Keyboard.KeyX(n) + 0.18f, Keyboard.KeyX(n - 1), Keyboard.KeyX(n + 1));
    }

    [Fact]
    public void The_keys_are_built_once_with_names_mouse_buttons_and_released_faces()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        var kb = LoadingPopup.For(f.Engine)!.keyboard!;
        Assert.NotNull(f.Engine.Find("DontObject/Keyboard/GunbanWhite/White_88"));
        Assert.NotNull(f.Engine.Find("DontObject/Keyboard/GunbanBlack/Black_2"));
        Assert.All(kb.keyboardSprite, sr => Assert.NotNull(sr));
        Assert.Equal(2 * 0.3696f, kb.keyboardNo[5 - 1], 4);
        // Index 1 of the white faces is the released one and index 0 the pressed one, as the touch
        // test shows on this same key. Assert.Same demands the shared sprite object itself, not an
        // equal copy.
        Assert.Same(kb.keyboardSpriteWhite[1], kb.keyboardSprite[39]!.Sprite);
    }

    [Fact]
    public void Sliding_a_finger_across_keys_plays_each_key_it_enters_and_two_fingers_hold_two_keys()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        var kb = LoadingPopup.For(f.Engine)!.keyboard!;
        f.Headless.TouchBegin(0, f.KeyPixel(40));
        f.Headless.Frame();
        Assert.True(f.Play.bkey[39]);
        Assert.Same(kb.keyboardSpriteWhite[0], kb.keyboardSprite[39]!.Sprite);
        // No TouchEnd is sent: the move alone must release key 40 and press key 41 within one
        // frame.
        f.Headless.TouchMove(0, f.KeyPixel(41));
        f.Headless.Frame();
        Assert.False(f.Play.bkey[39]);
        Assert.True(f.Play.bkey[40]);
        // The second finger has its own id, 1, so lifting it later frees key 44 while finger 0
        // keeps key 41 down.
        f.Headless.TouchBegin(1, f.KeyPixel(44));
        f.Headless.Frame();
        Assert.True(f.Play.bkey[43] && f.Play.bkey[40]);
        f.Headless.TouchEnd(1, f.KeyPixel(44));
        f.Headless.Frame();
        Assert.False(f.Play.bkey[43]);
        Assert.True(f.Play.bkey[40]);
        // Lifted off the keyboard: the key stays held for play, and its face shows released once no finger is left.
        f.Headless.TouchMove(0, new Vector2(960, 300));
        f.Headless.TouchEnd(0, new Vector2(960, 300));
        f.Headless.RunFrames(2);
        Assert.True(f.Play.bkey[40]);
        // Key 41 is black, so its released face comes from the black set.
        Assert.Same(kb.keyboardSpriteBlack[1], kb.keyboardSprite[40]!.Sprite);
    }

    [Fact]
    public void The_mouse_presses_and_releases_the_key_under_it()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.Headless.MouseDown(f.KeyPixel(52));
        f.Headless.Frame();
        Assert.True(f.Play.bkey[51]);
        // The button is let go over key 60, not 52: the release must free the key that was
        // pressed, wherever the pointer is by then.
        f.Headless.MouseUp(f.KeyPixel(60));
        f.Headless.Frame();
        Assert.False(f.Play.bkey[51]);
    }

    [Fact]
    public void Clicks_and_taps_shorter_than_a_frame_strike_and_release_keys_and_work_the_pause_panel()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f), (44, 4f, 0f) });
        f.Start();
        f.RunToNote(0);
        // No Frame call follows, yet the asserts already expect the strike scored and key 40 up
        // again.
        f.Headless.QuickClick(f.KeyPixel(40));
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Assert.False(f.Play.bkey[39]);
        f.RunToNote(1);
        f.Headless.TouchBegin(0, f.KeyPixel(44));
        // Begin and end are both queued before the single frame, so looking only at which fingers
        // are down at that frame would miss the tap.
        f.Headless.TouchEnd(0, f.KeyPixel(44));
        f.Headless.Frame();
        Assert.Equal(2, f.ScoreInfo.i_Perfect);
        Assert.False(f.Play.bkey[43]);

        f.Headless.PressKey(Key.Escape);
        Assert.True(f.Headless.RunUntil(() => f.Pm.pause!.IsOpen, 120), "the pause panel never opened");
        f.Headless.RunFrames(2);
        f.Headless.QuickClick(f.Headless.FindText("Sound settings")!.Value.Center);
        // An anchored position of zero is how the opened sound settings panel is recognised.
        Assert.Equal(System.Numerics.Vector2.Zero, f.Pm.gameSetting!.rectSetting!.AnchoredPosition);
    }

    [Fact]
    public void The_computer_keyboard_plays_two_movable_octaves()
    {
        // PianoKey gives the note number minus 20, with Z on the octave note itself: 48 gives key
        // 28. D2 lies 13 semitones higher, so 61 gives key 41. F plays no note and gives 0.
        Assert.Equal(48 - 20, ComputerKeyboard.PianoKey(Key.Z, 48));
        Assert.Equal(61 - 20, ComputerKeyboard.PianoKey(Key.D2, 48));
        Assert.Equal(0, ComputerKeyboard.PianoKey(Key.F, 48));
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.Headless.KeyDown(Key.Q);
        f.Headless.Frame();
        // Q sounds 12 above the octave note, here 60, and bkey is indexed by note minus 21, so the
        // key is at 39.
        Assert.True(f.Play.bkey[60 - 21]);
        f.Headless.KeyDown(Key.Right);
        // The octave moves in the same frame as Q is lifted. The release must free the key Q
        // struck, index 39, and not the one Q would play in the new octave, index 51.
        f.Headless.KeyUp(Key.Q);
        f.Headless.Frame();
        Assert.False(f.Play.bkey[60 - 21]);
        Assert.Equal(60, f.Engine.FindBehaviour<ComputerKeyboard>()!.octaveNote);
        f.Headless.KeyDown(Key.Q);
        f.Headless.Frame();
        Assert.True(f.Play.bkey[72 - 21]);
    }

    [Fact]
    public void A_chord_struck_and_lifted_on_the_computer_keyboard_in_one_frame_plays_every_key()
    {
        // Z C B: C, E and G of the bottom row's octave
        var keys = new[] { Key.Z, Key.C, Key.B };
        // The three keys come out as 28, 32 and 35, and the chart is built from them so that all
        // fall on one moment.
        var piano = keys.Select(k => ComputerKeyboard.PianoKey(k, 48)).ToArray();
        using var f = new PlayFixture().Chart(10, piano.Select(k => (k, 3f, 0f)));
        f.Start();
        f.RunToNote(0);
        foreach (var k in keys) f.Headless.KeyDown(k);
        f.Headless.Frame();
        Assert.All(piano, k => Assert.True(f.Play.bkey[k - 1], $"key {k} is not down"));
        // Great counts as well as Perfect, since the test is about no note of the chord being
        // lost, not about exact timing. Scoring may take up to 30 frames.
        Assert.True(f.Headless.RunUntil(() => f.ScoreInfo.i_Perfect + f.ScoreInfo.i_Great == 3, 30), $"{f.ScoreInfo.i_Perfect} perfect, {f.ScoreInfo.i_Miss} missed");

        foreach (var k in keys) f.Headless.KeyUp(k);
        f.Headless.Frame();
        Assert.All(piano, k => Assert.False(f.Play.bkey[k - 1], $"key {k} is still down"));
    }
}
