using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>Something the world renderer draws through the main camera, in sorting order.</summary>
internal interface IWorldDrawable
{
    int SortingOrder { get; }

    /// <summary>Set by the renderer when it registers; breaks ties in sorting order (older first).</summary>
    long DrawSerial { get; set; }

    bool IsActiveAndEnabled { get; }

    void DrawWorld(DrawList list, in CameraView view);
}
