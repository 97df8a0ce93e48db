using QVPlay.Engine;

namespace QVPlay.Bench.Engine;

static class FrameSceneUi
{
    public static void Build(EngineHost host, int count) { }
}
