using QVPlay.Content.Build;

namespace QVPlay.Content.Scenes;

public static class SceneBuilder
{
    public static void Build(BuildOptions o) { }
}
