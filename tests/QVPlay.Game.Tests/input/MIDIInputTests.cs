namespace QVPlay.Game.Tests;

public class MIDIInputTests
{
    [Fact]
    public void Note_messages_delivered_by_name_press_and_release_keys()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 1f) });
        f.Start();
        var receiver = f.Engine.Find(MIDIInput.ReceiverName)!;
        f.RunToNote(0);
        Assert.True(receiver.SendMessage("MidiMessageNoteOn", "0|144|60|2"));
        Assert.False(f.Play.bkey[39]);
        receiver.SendMessage("MidiMessageNoteOn", "0|144|60|90");
        Assert.True(f.Play.bkey[39]);
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        receiver.SendMessage("MidiIOSMessageNoteOnOff", "0|128|60|0");
        Assert.False(f.Play.bkey[39]);
        receiver.SendMessage("MidiMessageNoteOn", "garbage");
    }

    [Fact]
    public void Drum_notes_follow_the_kit_table_and_need_velocity_four()
    {
        using var f = new PlayFixture(piano: false).Chart(10, new[] { (2, 3f, 0f), (5, 3.5f, 0f) });
        f.Start();
        var receiver = f.Engine.Find(MIDIInput.ReceiverName)!;
        f.RunToNote(0);
        receiver.SendMessage("MidiMessageNoteOn", "0|153|42|3");
        Assert.Equal(0, f.ScoreInfo.i_Perfect);
        receiver.SendMessage("MidiMessageNoteOn", "0|153|42|100");
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        f.RunToNote(1);
        receiver.SendMessage("MidiMessageNoteOn", "0|153|36|100");
        Assert.Equal(2, f.ScoreInfo.i_Perfect);
    }
}
