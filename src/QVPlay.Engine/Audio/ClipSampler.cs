/*
 * Turns a clip's 16-bit samples into float left and right blocks at any position and speed; a mono
 * sample goes to both sides. Read hands steps of exactly one frame from a whole position to
 * ReadWhole, which copies samples, and interpolates the rest with Hermite. Both index the sample
 * array directly where the frames are decoded and leave clip edges, loop wrap and undecoded audio
 * to Frame. No state is kept between calls, so the caller carries the position forward.
 */
namespace QVPlay.Engine.Audio;

/// <summary>
/// Reads a clip at fractional positions (4-point cubic Hermite), which both resamples to the
/// output rate and applies the playback rate. Positions outside the clip read as silence unless looping.
/// </summary>
static class ClipSampler
{
    const float Scale = 1f / 32768f;

    /// <summary>Frames <paramref name="pos"/> + i × <paramref name="step"/>, i &lt; count, into left and right.</summary>
    public static void Read(AudioClip clip, double pos, double step, bool loop, Span<float> left, Span<float> right)
    {
        // The length of left sets the block size, so right must be at least as long.
        int count = left.Length;
        long frames = clip.Frames;
        long ready = clip.DecodedFrames;
        short[] pcm = clip.Pcm;
        bool stereo = clip.Channels == 2;

        // Here t would be 0 for every frame and Hermite would return the stored sample itself, so
        // interpolation can be skipped.
        if (step == 1.0 && pos == Math.Floor(pos))
        {
            ReadWhole(clip, (long)pos, loop, left, right);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            // Multiplying rather than adding step each time keeps rounding errors from piling up.
            // Floor keeps t in range below zero too: -0.25 gives frame -1 and t 0.75, where a
            // plain cast would give frame 0.
            double p = pos + i * step;
            double fl = Math.Floor(p);
            long i0 = (long)fl;
            float t = (float)(p - fl);
            // All four neighbours, i0 - 1 to i0 + 2, must be decoded before the array is indexed
            // unchecked.
            if (i0 >= 1 && i0 + 2 < ready)
            {
                if (stereo)
                {
                    long b = (i0 - 1) * 2;
                    left[i] = Hermite(pcm[b], pcm[b + 2], pcm[b + 4], pcm[b + 6], t) * Scale;
                    right[i] = Hermite(pcm[b + 1], pcm[b + 3], pcm[b + 5], pcm[b + 7], t) * Scale;
                }
                else
                {
                    long b = i0 - 1;
                    float v = Hermite(pcm[b], pcm[b + 1], pcm[b + 2], pcm[b + 3], t) * Scale;
                    left[i] = v;
                    right[i] = v;
                }
            }
            else
            {
                // clip edges, loop seam and not-yet-decoded audio
                Frame(clip, i0 - 1, frames, ready, loop, out float l0, out float r0);
                Frame(clip, i0, frames, ready, loop, out float l1, out float r1);
                Frame(clip, i0 + 1, frames, ready, loop, out float l2, out float r2);
                Frame(clip, i0 + 2, frames, ready, loop, out float l3, out float r3);
                left[i] = Hermite(l0, l1, l2, l3, t) * Scale;
                right[i] = Hermite(r0, r1, r2, r3, t) * Scale;
            }
        }
    }

    static void ReadWhole(AudioClip clip, long start, bool loop, Span<float> left, Span<float> right)
    {
        long frames = clip.Frames, ready = clip.DecodedFrames;
        short[] pcm = clip.Pcm;
        for (int i = 0; i < left.Length; i++)
        {
            long f = start + i;
            if (f >= 0 && f < ready)
            {
                if (clip.Channels == 2)
                {
                    left[i] = pcm[f * 2] * Scale;
                    right[i] = pcm[f * 2 + 1] * Scale;
                }
                else
                {
                    left[i] = right[i] = pcm[f] * Scale;
                }
            }
            else
            {
                Frame(clip, f, frames, ready, loop, out float l, out float r);
                left[i] = l * Scale;
                right[i] = r * Scale;
            }
        }
    }

    static void Frame(AudioClip clip, long f, long frames, long ready, bool loop, out float l, out float r)
    {
        if (loop && frames > 0)
        {
            // The remainder keeps its sign: with 100 frames, -1 stays -1 and becomes 99, while 100
            // becomes 0.
            f %= frames;
            if (f < 0) f += frames;
        }
        // Tested after wrapping, since a wrapped frame may still be undecoded.
        if (f < 0 || f >= ready)
        {
            l = r = 0;
            return;
        }
        if (clip.Channels == 2)
        {
            l = clip.Pcm[f * 2];
            r = clip.Pcm[f * 2 + 1];
        }
        else
        {
            l = r = clip.Pcm[f];
        }
    }

    /// <summary>
    /// The curve runs from y1 at t = 0 to y2 at t = 1 and can overshoot: 0, 1, 1, 0 gives 1.125 at
    /// t = 0.5.
    /// </summary>
    static float Hermite(float y0, float y1, float y2, float y3, float t)
    {
        float c1 = 0.5f * (y2 - y0);
        float c2 = y0 - 2.5f * y1 + 2f * y2 - 0.5f * y3;
        float c3 = 0.5f * (y3 - y0) + 1.5f * (y1 - y2);
        return ((c3 * t + c2) * t + c1) * t + y1;
    }
}
