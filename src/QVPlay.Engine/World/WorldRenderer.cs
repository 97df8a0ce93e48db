using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>
/// The host's world draw source: the main camera's background, then every active sprite renderer and particle
/// burst through that camera, by sorting order and then creation order. Off-screen sprites are skipped.
/// </summary>
public sealed class WorldRenderer : IEngineSystem, IHostBound, IDrawSource
{
    /// <summary>The world draws below every UI canvas (those use 1000 and up).</summary>
    public const int WorldDrawLayer = 0;

    readonly List<Camera> _cameras = new();
    IWorldDrawable[] _drawables = new IWorldDrawable[256];
    int _count;
    long _serial;
    bool _unsorted;
    Texture? _white;
    EngineHost? _host;

    public int DrawLayer => WorldDrawLayer;

    /// <summary>Renderers and bursts registered (active or not).</summary>
    public int DrawableCount => _count;

    public void Bind(EngineHost host)
    {
        _host = host;
        host.AddDrawSource(this);
    }

    /// <summary>The first active camera tagged <see cref="Camera.MainTag"/>, else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Object.Tag == Camera.MainTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>A 1 × 1 white texture for plain quads (backgrounds, sprite-less particles).</summary>
    public Texture WhiteTexture => _white ??= Texture.Solid("world-white", Color.White);

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void Add(IWorldDrawable d)
    {
        if (_count == _drawables.Length) Array.Resize(ref _drawables, _count * 2);
        d.DrawSerial = ++_serial;
        _drawables[_count++] = d;
        _unsorted = true;
    }

    internal void Remove(IWorldDrawable d)
    {
        var i = Array.IndexOf(_drawables, d, 0, _count);
        if (i < 0) return;
        Array.Copy(_drawables, i + 1, _drawables, i, _count - i - 1);
        _drawables[--_count] = null!;
    }

    internal void MarkUnsorted() => _unsorted = true;

    public void Draw(DrawList list)
    {
        var camera = MainCamera;
        if (camera == null) return;
        var view = camera.View;
        if (view.PixelsPerUnit <= 0f) return;
        if (camera.BackgroundColor.A > 0f)
            list.AddSprite(WhiteTexture, new RectF(0, 0, 1, 1), view.ScreenRect, camera.BackgroundColor, camera.Object);
        if (_unsorted) Sort();
        for (var i = 0; i < _count; i++)
        {
            var d = _drawables[i];
            if (!d.IsActiveAndEnabled) continue;
            try
            {
                d.DrawWorld(list, view);
            }
            catch (Exception e)
            {
                _host?.Log.Caught($"{d}: drawing failed", e);
            }
        }
    }

    // Insertion sort: stable, allocation-free, and linear for the usual case of one newcomer or one change.
    void Sort()
    {
        _unsorted = false;
        for (var i = 1; i < _count; i++)
        {
            var d = _drawables[i];
            var j = i - 1;
            while (j >= 0 && Before(d, _drawables[j]))
            {
                _drawables[j + 1] = _drawables[j];
                j--;
            }
            _drawables[j + 1] = d;
        }
    }

    static bool Before(IWorldDrawable a, IWorldDrawable b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.DrawSerial < b.DrawSerial);
}
