using MeltySynth;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// A track rendered through a General MIDI soundfont at 44.1 kHz stereo: each instrument gets a channel of its own
/// (percussion on channel 10), and the notes are played to the synthesizer in time order at their exact frame.
/// </summary>
public sealed class SoundFontTrack(SoundFont font, double seconds, bool dry = false) : IMusicTrack, IChannelTrack
{
    public const int Rate = 44100;

    const int NoteOff = 0x80, NoteOn = 0x90, Control = 0xB0, ProgramChange = 0xC0, ChannelVolume = 7;

    readonly int _frames = (int)(seconds * Rate) + 1;
    readonly List<Message> _messages = [];
    readonly Dictionary<Instrument, int> _channels = [];

    /// <summary>At one frame, note-offs go before note-ons, so a key struck again where it ends sounds again.</summary>
    readonly record struct Message(long Frame, int Rank, int Order, int Channel, int Command, int Data1, int Data2);

    public void Note(double start, double seconds, int midi, int velocity, Instrument instrument) =>
        ChannelNote(start, seconds, ChannelOf(instrument), midi, velocity);

    public void ChannelNote(double start, double seconds, int channel, int key, int velocity)
    {
        if (key is < 0 or > 127 || channel is < 0 or > 15) return;
        long on = FrameAt(start), off = Math.Max(on + 1, FrameAt(start + seconds));
        Add(on, 1, channel, NoteOn, key, Math.Clamp(velocity, 1, 127));
        Add(off, 0, channel, NoteOff, key, 0);
    }

    // with the note-offs, before the notes struck at the same frame: a programme change or the pedal applies to them
    public void ChannelMessage(double at, int channel, int command, int data1, int data2)
    {
        if (channel is >= 0 and <= 15) Add(FrameAt(at), 0, channel, command, data1 & 0x7F, data2 & 0x7F);
    }

    // percussion rings out: its samples end on their own
    public void Drum(double start, int key, int velocity)
    {
        if (key is >= 0 and <= 127) Add(FrameAt(start), 1, GeneralMidi.PercussionChannel, NoteOn, key, Math.Clamp(velocity, 1, 127));
    }

    // the synthesizer's own level depends on the soundfont and the parts (far below full scale with TimGM6mb)
    public Pcm Mixdown(float peak = IMusicTrack.FullScale)
    {
        var synth = new Synthesizer(font, new SynthesizerSettings(Rate) { EnableReverbAndChorus = !dry });
        foreach (var (instrument, channel) in _channels)
        {
            synth.ProcessMidiMessage(channel, ProgramChange, instrument.Programme - 1, 0);
            synth.ProcessMidiMessage(channel, Control, ChannelVolume, instrument.Volume);
        }
        _messages.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Order.CompareTo(b.Order));
        var left = new float[_frames];
        var right = new float[_frames];
        int at = 0;
        foreach (var m in _messages)
        {
            int frame = (int)Math.Min(m.Frame, _frames);
            if (frame > at)
            {
                synth.Render(left.AsSpan(at, frame - at), right.AsSpan(at, frame - at));
                at = frame;
            }
            synth.ProcessMidiMessage(m.Channel, m.Command, m.Data1, m.Data2);
        }
        if (at < _frames) synth.Render(left.AsSpan(at), right.AsSpan(at));

        float loudest = 0;
        for (int i = 0; i < _frames; i++) loudest = Math.Max(loudest, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        float gain = loudest > 0 ? peak / loudest : 1f;
        var stereo = new float[_frames * 2];
        for (int i = 0; i < _frames; i++)
        {
            stereo[2 * i] = left[i] * gain;
            stereo[2 * i + 1] = right[i] * gain;
        }
        return new Pcm(stereo, 2, Rate);
    }

    long FrameAt(double seconds) => Math.Max(0, (long)Math.Round(seconds * Rate));

    void Add(long frame, int rank, int channel, int command, int data1, int data2) =>
        _messages.Add(new Message(frame, rank, _messages.Count, channel, command, data1, data2));

    /// <summary>Melodic channels in order of first use, skipping percussion; past fifteen instruments they share.</summary>
    public int ChannelOf(Instrument instrument)
    {
        if (_channels.TryGetValue(instrument, out int channel)) return channel;
        int n = _channels.Count % 15;
        channel = n < GeneralMidi.PercussionChannel ? n : n + 1;
        _channels[instrument] = channel;
        return channel;
    }
}
