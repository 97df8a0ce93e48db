/*
 * Turns notes and drum hits into samples by adding each one into a single float buffer whose
 * length is fixed at construction. Note and Drum pick settings and hand over to Tone, Sung, Sweep
 * or Noise, which turn the start time into a sample index and add to what is there, so sounds may
 * overlap and come in any time order. Samples before index 0 or past the end are dropped. The
 * buffer and the noise state change without a lock, so use an instance from one thread at a time,
 * and call Mixdown last because it scales the buffer in place.
 */
namespace QVPlay.Content.Audio;

/// <summary>
/// Click and AccentClick ignore the pitch, length and velocity passed to Synth.Note and sound at a
/// fixed pitch and level.
/// </summary>
public enum Voice { Piano, Bass, Pad, Lead, Sung, Click, AccentClick }

/// <summary>
/// A small additive and noise synthesizer that mixes notes and drum hits into a mono buffer.
/// Each sound is computed directly at its place, so rendering costs only the samples that sound.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;
    const int TableSize = 4096;
    /// <summary>
    /// The extra last entry closes the cycle, so Sin can read entry i + 1 when i is 4095.
    /// </summary>
    static readonly float[] SineTable = Enumerable.Range(0, TableSize + 1).Select(i => (float)Math.Sin(2 * Math.PI * i / TableSize)).ToArray();
    readonly float[] _buffer;
    uint _noise;

    public Synth(double seconds, uint noiseSeed = 1)
    {
        _buffer = new float[(int)(seconds * Rate) + 1];
        // Xorshift would stay at zero forever from a zero state; setting the lowest bit rules that
        // out. Seeds 2 and 3 therefore give the same noise.
        _noise = noiseSeed | 1;
    }

    public int Length => _buffer.Length;

    public void Note(double start, double seconds, int midi, int velocity, Voice voice)
    {
        // Equal temperament around note 69: 69 gives 440 Hz, 81 gives 880 Hz and 60 about 261.6
        // Hz.
        double freq = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        double amp = velocity / 127.0;
        switch (voice)
        {
            case Voice.Piano: Tone(start, seconds + 0.3, freq, amp * 0.30, [1, 0.5, 0.25, 0.12, 0.06], 0.004, 3.0 / (1 + freq / 600), 0.08); break;
            case Voice.Bass: Tone(start, seconds, freq, amp * 0.45, [1, 0.35, 0.1], 0.006, 1.2, 0.05); break;
            // The added 0.4 s outlasts the 0.25 s attack, so even a very short pad note reaches
            // full level.
            case Voice.Pad: Tone(start, seconds + 0.4, freq, amp * 0.10, [1, 0.5, 0.33, 0.25], 0.25, 0.0, 0.35, vibrato: 0.002); break;
            case Voice.Lead: Tone(start, seconds, freq, amp * 0.18, [1, 0, 0.33, 0, 0.2, 0, 0.14], 0.01, 0.4, 0.06, vibrato: 0.004); break;
            case Voice.Sung: Sung(start, seconds, freq, amp * 0.28); break;
            case Voice.Click: Tone(start, 0.05, 1500, 0.35, [1], 0.001, 60, 0.01); break;
            case Voice.AccentClick: Tone(start, 0.06, 2200, 0.5, [1], 0.001, 50, 0.01); break;
        }
    }

    /// <summary>
    /// A track without a case adds nothing. Hits do not affect each other: a closed hi-hat leaves
    /// an open one ringing.
    /// </summary>
    public void Drum(double start, int track, int velocity)
    {
        double a = velocity / 127.0;
        switch (track)
        {
            case 5: Sweep(start, 0.35, 110, 45, a * 0.9, 9); Noise(start, 0.02, a * 0.2, 0.9, 80); break; // kick
            case 4: Sweep(start, 0.15, 220, 170, a * 0.35, 20); Noise(start, 0.22, a * 0.45, 0.5, 18); break; // snare
            case 2: Noise(start, 0.06, a * 0.22, 0.05, 60); break; // closed hi-hat
            case 3: Noise(start, 0.35, a * 0.22, 0.05, 8); break; // open hi-hat
            case 1: Noise(start, 1.6, a * 0.30, 0.1, 2.2); break; // crash
            case 9: Noise(start, 0.8, a * 0.14, 0.05, 4); Tone(start, 0.8, 3100, a * 0.05, [1, 0.6], 0.001, 4, 0.05); break; // ride
            case 6: Sweep(start, 0.3, 220, 180, a * 0.5, 10); break;
            case 7: Sweep(start, 0.35, 160, 130, a * 0.5, 9); break;
            case 8: Sweep(start, 0.4, 110, 90, a * 0.55, 8); break;
        }
    }

    /// <summary>The mix, scaled down only if it would pass <paramref name="limit"/>.</summary>
    public float[] Mixdown(float limit = 0.95f)
    {
        float peak = 0;
        foreach (float s in _buffer) peak = Math.Max(peak, Math.Abs(s));
        // A peak of 1.9 against a limit of 0.95 halves the whole buffer.
        if (peak > limit)
        {
            float k = limit / peak;
            for (int i = 0; i < _buffer.Length; i++) _buffer[i] *= k;
        }
        // The synth's own buffer, not a copy: sounds added later would appear in the returned
        // array.
        return _buffer;
    }

    /// <summary>
    /// Sums harmonics under an envelope: linear attack, exponential decay, then a linear release
    /// after the hold. A 0.5 s bass note rises for 6 ms, has decayed to e^-0.6, about 55%, at 0.5 s
    /// and reaches zero 0.05 s later.
    /// </summary>
    void Tone(double start, double seconds, double freq, double amp, double[] partials, double attack, double decay, double release, double vibrato = 0)
    {
        int i0 = (int)(start * Rate), n = (int)((seconds + release) * Rate);
        double hold = seconds;
        double fall = 1, step = Math.Exp(-decay / Rate);
        for (int k = 0; k < n; k++, fall *= step)
        {
            int i = i0 + k;
            // Skipping is harmless here: time comes from k, and the loop header still advances the
            // decay.
            if (i < 0) continue;
            if (i >= _buffer.Length) break;
            double t = (double)k / Rate;
            double env = Math.Min(1, t / attack) * fall;
            if (t > hold) env *= Math.Max(0, 1 - (t - hold) / release);
            // phase in cycles; the table keeps this loop cheap enough for hundreds of pieces
            double cycles = freq * t * (vibrato == 0 ? 1 : 1 + vibrato * Sin(5.5 * t));
            double v = 0;
            // Partials at or above half the sample rate would fold back as false tones. At 4186 Hz
            // the second (8372) sounds, the third (12558) is left out.
            for (int p = 0; p < partials.Length; p++)
                if (partials[p] != 0 && freq * (p + 1) < Rate / 2) v += partials[p] * Sin(cycles * (p + 1));
            _buffer[i] += (float)(amp * env * v);
        }
    }

    /// <summary>A sung "ah": a buzzy source through two resonant formant filters.</summary>
    void Sung(double start, double seconds, double freq, double amp)
    {
        // New filters for each note, so no ringing carries over from the previous one.
        var f1 = new Resonator(750, 90); var f2 = new Resonator(1200, 110);
        int i0 = (int)(start * Rate), n = (int)((seconds + 0.08) * Rate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            int i = i0 + k;
            if (i >= _buffer.Length) break;
            double t = (double)k / Rate;
            // The phase is summed step by step because the pitch wavers by 0.6% five times a
            // second; the sawtooth stays continuous.
            phase += freq * (1 + 0.006 * Math.Sin(2 * Math.PI * 5 * t)) / Rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            double env = Math.Min(1, t / 0.03) * (t > seconds ? Math.Max(0, 1 - (t - seconds) / 0.08) : 1);
            double v = f1.Step(saw) + 0.6 * f2.Step(saw);
            // Only the write is skipped before the buffer starts; phase and filters must run
            // through every sample to be right at index 0.
            if (i >= 0) _buffer[i] += (float)(amp * env * v * 0.25);
        }
    }

    void Sweep(double start, double seconds, double f0, double f1, double amp, double decay)
    {
        int i0 = (int)(start * Rate), n = (int)(seconds * Rate);
        // The pitch offset shrinks as e^-25t: a kick from 110 to 45 Hz is near 69 Hz after 0.04 s.
        // There is no release, so decay times length sets the level at the cut: 9 × 0.35 leaves
        // about 4%.
        double phase = 0, fall = 1, step = Math.Exp(-decay / Rate), glide = 1, glideStep = Math.Exp(-25.0 / Rate);
        for (int k = 0; k < n; k++, fall *= step, glide *= glideStep)
        {
            int i = i0 + k;
            if (i >= _buffer.Length) break;
            double f = f1 + (f0 - f1) * glide;
            phase += f / Rate;
            if (i >= 0) _buffer[i] += (float)(amp * fall * Sin(phase));
        }
    }

    /// <summary>Noise burst; <paramref name="lowpass"/> near 1 keeps the lows, near 0 leaves it bright.</summary>
    void Noise(double start, double seconds, double amp, double lowpass, double decay)
    {
        int i0 = (int)(start * Rate), n = (int)(seconds * Rate);
        double low = 0, prev = 0, fall = 1, step = Math.Exp(-decay / Rate);
        for (int k = 0; k < n; k++, fall *= step)
        {
            int i = i0 + k;
            if (i >= _buffer.Length) break;
            // The state runs on from hit to hit, so repeated hits differ, while the same seed and
            // calls in the same order give the same noise.
            _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
            double white = _noise / (double)uint.MaxValue * 2 - 1;
            low += (1 - lowpass) * (white - low);
            // Below 0.5 the value only selects this branch: 0.05 and 0.1 sound alike.
            double v = lowpass >= 0.5 ? low : white - prev; // bright noise: first difference
            prev = white;
            if (i >= 0) _buffer[i] += (float)(amp * fall * v);
        }
    }

    /// <summary>sin(2π·x) from the table, with linear interpolation.</summary>
    static double Sin(double x)
    {
        // Only the fraction of a cycle counts: 1.25 becomes entry 1024, where the sine is 1.
        double f = (x - Math.Floor(x)) * TableSize;
        int i = (int)f;
        double frac = f - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>Two-pole band-pass.</summary>
    sealed class Resonator
    {
        readonly double _a1, _a2, _g;
        double _y1, _y2;
        public Resonator(double freq, double bandwidth)
        {
            // The pole radius stays below 1, so the filter dies away; a narrower bandwidth brings
            // it closer to 1 and rings longer.
            double r = Math.Exp(-Math.PI * bandwidth / Rate);
            _a1 = 2 * r * Math.Cos(2 * Math.PI * freq / Rate);
            _a2 = -r * r;
            _g = 1 - r;
        }
        /// <summary>
        /// Depends on the two previous outputs, so call it once per sample, in order.
        /// </summary>
        public double Step(double x)
        {
            double y = _g * x + _a1 * _y1 + _a2 * _y2;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
