/*
 * Mirrors one set of spectrum levels on two rows of bars. Build creates the bars as child objects
 * and keeps their renderers; Update then reads the spectrum each frame, reduces it to one level
 * per bar index and scales the left and right bar of that index alike. The levels persist between
 * frames, which is what lets a bar sink gradually.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Gameplay;

/// <summary>The audio visualiser: bars on both sides of the field that rise with the spectrum of the music heard now.</summary>
public sealed class SpectrumBars : Behaviour
{
    public const int BarCount = 24;
    public float barWidth = 0.2f;
    public float maxHeight = 6f;
    public float spacing = 0.23f;
    public float innerGap = 4.8f;

    readonly float[] _bins = new float[128];
    readonly float[] _levels = new float[BarCount];
    readonly SpriteRenderer?[] _left = new SpriteRenderer?[BarCount];
    readonly SpriteRenderer?[] _right = new SpriteRenderer?[BarCount];

    public void Build(Sprite sprite, Color low, Color high)
    {
        for (var i = 0; i < BarCount; i++)
        {
            // Dividing by BarCount - 1 gives the innermost pair exactly low and the outermost
            // exactly high.
            var c = ArtColor(low, high, i / (float)(BarCount - 1));
            _left[i] = Bar(sprite, c, -(innerGap + i * spacing));
            _right[i] = Bar(sprite, c, innerGap + i * spacing);
        }
    }

    static Color ArtColor(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    SpriteRenderer Bar(Sprite sprite, Color c, float x)
    {
        var o = new SceneObject("Bar", Object);
        o.Transform.LocalPosition = new Vector2(x, 0);
        o.Transform.LocalScale = new Vector2(barWidth, 0.01f);
        var sr = o.AddBehaviour<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = c;
        sr.SortingOrder = -22;
        return sr;
    }

    protected override void Update()
    {
        Host.Audio.GetSpectrum(_bins);
        var dt = Host.Time.DeltaTime;
        for (var i = 0; i < BarCount; i++)
        {
            // Bands widen towards the treble, as the ear hears them.
            var from = (int)(MathF.Pow(i / (float)BarCount, 2f) * (_bins.Length - 2)) + 1;
            // Bin 0 is skipped, and the Math.Max keeps at least one bin per band, so the division
            // below is never by zero: bars 0 to 2 all read bin 1, bar 3 reads bins 2 and 3, bar 23
            // reads 116 to 126.
            var to = Math.Max(from + 1, (int)(MathF.Pow((i + 1) / (float)BarCount, 2f) * (_bins.Length - 2)) + 1);
            var sum = 0f;
            for (var b = from; b < to; b++) sum += _bins[b];
            // A mean of 0.25 gives 0.5 * 1.3 = 0.65.
            var target = Math.Clamp(MathF.Sqrt(sum / (to - from)) * 1.3f, 0f, 1f);
            // Quick to rise, slow to fall.
            _levels[i] = target > _levels[i] ? target : MathF.Max(target, _levels[i] - dt * 1.5f);
            var h = 0.05f + _levels[i] * maxHeight;
            // Null until Build has run.
            if (_left[i] != null) _left[i]!.Transform.LocalScale = new Vector2(barWidth, h);
            if (_right[i] != null) _right[i]!.Transform.LocalScale = new Vector2(barWidth, h);
        }
    }
}
