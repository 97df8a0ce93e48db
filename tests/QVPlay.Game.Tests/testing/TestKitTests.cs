/*
 * Tests the test tools themselves, so that a failure elsewhere can be blamed on the game. One test
 * sends timed keys and MIDI notes through InputReplay into a running song and reads the score; the
 * other works a small form through the UI driver and checks both its actions and its error
 * messages.
 */
using System.Numerics;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests;

public sealed class TestKitTests
{
    [Fact]
    public void A_replay_plays_keys_and_midi_on_the_song_clock_through_the_input_path()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f), (40, 4f, 0f), (52, 5f, 0f) });
        f.Start();
        // Times are read from noteSyncTime, so the inputs meet the chart at 3, 4 and 5 seconds.
        // MIDI numbers lie 20 above the piano keys: 60 is key 40 and 72 is key 52.
        new InputReplay()
            .Key(3.0, Key.Q, hold: 0.1)         // the computer keyboard's Q is piano key 40
            .MidiNote(4.0, 60)                  // middle C is key 40 as well
            .MidiNote(5.0, 72, hold: 0.2)
            .Run(f.Headless, clock: () => f.Play.noteSyncTime);
        // The extra frames let the last held note be released before bkey is checked.
        f.Headless.RunFrames(30);
        var s = f.ScoreInfo;
        // Input lands on whole frames, so a hit may be graded Perfect or Great; only the sum is
        // fixed.
        Assert.Equal(3, s.i_Perfect + s.i_Great);
        Assert.Equal(0, s.i_Miss);
        Assert.DoesNotContain(true, f.Play.bkey);
    }

    [Fact]
    public void The_ui_driver_clicks_types_and_presses_keys_as_a_person_would_and_says_what_it_could_not_do()
    {
        using var host = TestHosts.Headless();
        var root = UiFactory.CreateCanvas(host.Engine, "Canvas").Object;
        var form = UiFactory.CreateRect(root, "Form", Vector2.Zero, new Vector2(1200, 800));
        var clicks = 0;
        UiFactory.CreateButton(form, "btnOK", "OK", new Vector2(0, -200), onClick: () => clicks++);
        UiFactory.CreateToggle(form, "tglRemember", "Remember me", new Vector2(0, -100));
        var field = UiFactory.CreateInputField(form, "inputEmail", "e-mail", new Vector2(0, 100));
        var submitted = "";
        field.OnSubmit.AddListener(v => submitted = v);
        // Cover is a later sibling of Form and so lies above all of Form's children, even
        // btnHidden, which is created after it. It spans y 200 to 400, hiding the button at 300
        // and leaving the others free.
        var cover = UiFactory.CreatePanel(root, "Cover", new Vector2(0, 300), new Vector2(600, 200));
        UiFactory.CreateButton(form, "btnHidden", "Hidden", new Vector2(0, 300));
        host.Frame();

        host.ClickButton("Canvas/Form/btnOK");
        host.ClickToggle("tglRemember", expectOn: true);
        host.TypeInto("inputEmail", "me@example.com");
        // Enter reaches the field only because TypeInto leaves it focused.
        host.Press(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Equal("me@example.com", submitted);

        Assert.Contains("covered by 'Canvas/Cover'", Assert.Throws<UiDriverException>(() => host.ClickButton("btnHidden")).Message);
        Assert.Contains("Canvas [Form, Cover]", Assert.Throws<UiDriverException>(() => host.Object("btnMissing")).Message);
        Assert.Contains("waited 5 frames for the moon", Assert.Throws<UiDriverException>(() => host.RunUntil(() => false, "the moon", 5)).Message);
    }
}
