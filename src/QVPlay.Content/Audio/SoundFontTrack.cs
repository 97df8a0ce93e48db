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

    public int Channels => 2;

    public int SampleRate => Rate;

    public int Frames => _frames;

    // the synthesizer's own level depends on the soundfont and the parts (far below full scale with TimGM6mb)
    public Pcm Mixdown(float peak = IMusicTrack.FullScale)
    {
        var all = new ArraySink(new float[_frames * 2]);
        RenderRange(0, _frames, all);
        var stereo = all.Samples;
        float loudest = 0;
        foreach (float s in stereo) loudest = Math.Max(loudest, Math.Abs(s));
        float gain = loudest > 0 ? peak / loudest : 1f;
        for (int i = 0; i < stereo.Length; i++) stereo[i] *= gain;
        return new Pcm(stereo, 2, Rate);
    }

    /// <summary>
    /// How long before its first frame a range starts playing: the reverb's tail and the notes struck shortly before
    /// are heard as they are in a whole render.
    /// </summary>
    public const double LeadIn = 4;

    /// <summary>
    /// Frames [<paramref name="start"/>, <paramref name="end"/>) to <paramref name="sink"/> in blocks. The synthesizer
    /// starts <see cref="LeadIn"/> early on a frame of its own block grid (it takes messages at its block borders, so a
    /// start off the grid moved every note by up to a block); what comes before that is given to it silently: its
    /// controllers and programmes, and the notes still held then (struck again there); percussion from before is left
    /// out, since it has rung out or nearly.
    /// </summary>
    public void RenderRange(long start, long end, IPcmSink sink)
    {
        var settings = new SynthesizerSettings(Rate) { EnableReverbAndChorus = !dry, BlockSize = SynthBlock };
        var synth = new Synthesizer(font, settings);
        foreach (var (instrument, channel) in _channels)
        {
            synth.ProcessMidiMessage(channel, ProgramChange, instrument.Programme - 1, 0);
            synth.ProcessMidiMessage(channel, Control, ChannelVolume, instrument.Volume);
        }
        var messages = Sorted();
        long warm = Math.Max(0, start - (long)(LeadIn * Rate)) / SynthBlock * SynthBlock;
        int next = 0;
        if (warm > 0)
        {
            var held = new Dictionary<(int Channel, int Key), Message>();
            for (; next < messages.Count && messages[next].Frame < warm; next++)
            {
                var m = messages[next];
                if (m.Command == NoteOn) { if (m.Channel != GeneralMidi.PercussionChannel) held[(m.Channel, m.Data1)] = m; }
                else if (m.Command == NoteOff) held.Remove((m.Channel, m.Data1));
                else synth.ProcessMidiMessage(m.Channel, m.Command, m.Data1, m.Data2);
            }
            foreach (var m in held.Values.OrderBy(m => m.Order)) synth.ProcessMidiMessage(m.Channel, m.Command, m.Data1, m.Data2);
        }
        if (start > warm) Play(synth, messages, ref next, warm, start, Unheard.Instance);
        Play(synth, messages, ref next, start, end, sink);
        sink.End();
    }

    const int SynthBlock = 64;

    static void Play(Synthesizer synth, List<Message> messages, ref int next, long from, long end, IPcmSink sink)
    {
        var left = new float[Block];
        var right = new float[Block];
        var block = new float[Block * 2];
        for (long at = from; at < end;)
        {
            int n = (int)Math.Min(Block, end - at);
            // the notes at their exact frames within the block
            int done = 0;
            for (; next < messages.Count && messages[next].Frame < at + n; next++)
            {
                var m = messages[next];
                int frame = (int)Math.Max(0, m.Frame - at);
                if (frame > done)
                {
                    synth.Render(left.AsSpan(done, frame - done), right.AsSpan(done, frame - done));
                    done = frame;
                }
                synth.ProcessMidiMessage(m.Channel, m.Command, m.Data1, m.Data2);
            }
            if (n > done) synth.Render(left.AsSpan(done, n - done), right.AsSpan(done, n - done));
            for (int i = 0; i < n; i++)
            {
                block[2 * i] = left[i];
                block[2 * i + 1] = right[i];
            }
            sink.Write(block.AsSpan(0, 2 * n));
            at += n;
        }
    }

    sealed class Unheard : IPcmSink
    {
        public static readonly Unheard Instance = new();

        public void Write(ReadOnlySpan<float> interleaved) { }

        public void End() { }
    }

    const int Block = 4096;

    List<Message> _sorted = [];

    // sorted once for all the renders of the track (the measure's stretches render side by side)
    List<Message> Sorted()
    {
        lock (_messages)
        {
            if (_sorted.Count != _messages.Count)
                _sorted = [.. _messages.OrderBy(m => m.Frame).ThenBy(m => m.Rank).ThenBy(m => m.Order)];
            return _sorted;
        }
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
