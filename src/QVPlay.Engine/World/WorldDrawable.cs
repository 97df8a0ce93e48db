using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>
/// A behaviour the world renderer draws through the main camera: registered while it lives, drawn in
/// <see cref="SortingOrder"/> (older first on ties).
/// </summary>
public abstract class WorldDrawable : Behaviour, IWorldDrawable
{
    int _sortingOrder;

    private protected WorldRenderer? Renderer { get; private set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Renderer?.MarkUnsorted();
        }
    }

    long IWorldDrawable.DrawSerial { get; set; }

    protected override void Awake()
    {
        Renderer = Host.GetSystem<WorldRenderer>();
        Renderer.Add(this);
    }

    protected override void OnDestroy() => Renderer?.Remove(this);

    void IWorldDrawable.DrawWorld(DrawList list, in CameraView view) => DrawWorld(list, view);

    private protected abstract void DrawWorld(DrawList list, in CameraView view);
}
