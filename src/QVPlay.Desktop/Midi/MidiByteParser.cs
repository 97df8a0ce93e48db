namespace QVPlay.Desktop.Midi;

/// <summary>
/// Turns a raw MIDI byte stream into note messages: running status, system real-time bytes anywhere, and SysEx and
/// other system messages skipped. Keeps its state across reads, so a message may be split between reads.
/// </summary>
public sealed class MidiByteParser
{
    byte _status;
    int _needed;
    int _have;
    byte _data1;
    bool _inSysEx;

    /// <summary>Feeds bytes; calls <paramref name="onMessage"/> with (status, data1, data2) for each note-on/off.</summary>
    public void Feed(ReadOnlySpan<byte> bytes, Action<byte, byte, byte> onMessage)
    {
        foreach (var b in bytes)
        {
            if (b >= 0xF8) continue; // real-time: clock, start, stop, active sensing… never disturb running status
            if (b == 0xF0)
            {
                _inSysEx = true;
                _status = 0;
                continue;
            }
            if (b == 0xF7)
            {
                _inSysEx = false;
                continue;
            }
            if (b >= 0x80)
            {
                _inSysEx = false;
                _have = 0;
                if (b >= 0xF0)
                {
                    // System common: cancels running status; its data bytes are skipped.
                    _status = 0;
                    continue;
                }
                _status = b;
                _needed = (b & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
                continue;
            }
            if (_inSysEx || _status == 0) continue;
            if (_have == 0)
            {
                _data1 = b;
                _have = 1;
                if (_needed == 1) Complete(0, onMessage);
                continue;
            }
            Complete(b, onMessage);
        }
    }

    void Complete(byte data2, Action<byte, byte, byte> onMessage)
    {
        _have = 0; // running status: the next data byte starts a new message of the same kind
        var kind = _status & 0xF0;
        if (kind is 0x80 or 0x90) onMessage(_status, _data1, data2);
    }
}
