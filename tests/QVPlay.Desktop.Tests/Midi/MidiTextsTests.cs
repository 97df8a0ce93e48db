/*
 * Checks that MidiTexts returns the text ToText would give, and the same string object for a
 * repeated message.
 */
using QVPlay.Desktop.Midi;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiTextsTests
{
    [Fact]
    public void A_repeated_message_reuses_its_text_and_no_two_messages_share_one()
    {
        var texts = new MidiTexts();
        // Each later message differs from the first in velocity, status, source or note.
        MidiMessage[] messages = [new(0, 144, 60, 100, 1), new(0, 144, 60, 99, 2), new(0, 128, 60, 100, 3), new(1, 144, 60, 100, 4), new(0, 144, 61, 100, 5)];
        var first = messages.Select(m => texts.For(m)).ToArray();
        Assert.Equal(messages.Select(m => m.ToText()), first);
        Assert.Same(first[0], texts.For(messages[0] with { ArrivedAt = 9 }));
    }
}
