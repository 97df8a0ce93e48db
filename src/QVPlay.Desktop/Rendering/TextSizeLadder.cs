namespace QVPlay.Desktop.Rendering;

/// <summary>
/// The size one text is drawn from, frame by frame. A size that changes every frame (a text an animation scales)
/// would make a font of its own each frame in FontStashSharp, with its glyphs. Changing two frames running, a text is
/// drawn from the next size up a short ladder (quarter octaves, each drawn scaled down by at most a fifth), until it
/// has kept still a while. A single change (the window resized) keeps the size drawn before for that frame, then
/// draws at the new size, as it is laid out; where the new size's rung was made ahead (a text declared to pop), the
/// text goes onto the ladder at once.
/// </summary>
internal sealed class TextSizeLadder
{
    const int SettleFrames = 30;
    const float StepsPerOctave = 4;
    float _lastSize = -1, _lastDrawn = -1;
    int _settleLeft, _changingRun;
    bool _animating;

    /// <summary>
    /// The size to draw this frame, of the sizes <paramref name="made"/> so far in the font. A text that starts to
    /// move (or first shows) at a size not made, its rung made ahead, goes onto the ladder at once: a pop shown part-way
    /// draws nothing new and is never drawn scaled up.
    /// </summary>
    public float Next(float size, IReadOnlySet<float> made)
    {
        var first = _lastSize < 0;
        var changed = !first && size != _lastSize;
        _lastSize = size;
        var ontoRung = (first || (changed && !_animating)) && !made.Contains(size) && made.Contains(Rung(size));
        if (ontoRung || (changed && ++_changingRun >= 2))
        {
            _animating = true;
            _settleLeft = SettleFrames;
        }
        else if (!changed)
        {
            _changingRun = 0;
            if (_settleLeft > 0 && --_settleLeft == 0) _animating = false;
        }
        var drawn = _animating ? Rung(size) : changed && _lastDrawn > 0 ? _lastDrawn : size;
        _lastDrawn = drawn;
        return drawn;
    }

    /// <summary>The rungs a text of this size is drawn from while an animation scales it up to the largest.</summary>
    public static List<float> Rungs(float size, float largest)
    {
        var rungs = new List<float>();
        for (var step = Step(size); step <= Step(largest); step++) rungs.Add(AtStep(step));
        return rungs;
    }

    /// <summary>The ladder's size a text of this size is drawn from while it animates.</summary>
    public static float Rung(float size) => AtStep(Step(size));

    // the index of the rung at or above the size
    static int Step(float size) => (int)MathF.Ceiling(MathF.Log2(size) * StepsPerOctave);

    static float AtStep(int step) => MathF.Max(1f, MathF.Round(MathF.Pow(2f, step / StepsPerOctave)));
}
