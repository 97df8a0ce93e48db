using QVPlay.Content.Build;

namespace QVPlay.Content.Notices;

public static class NoticeBuilder
{
    public static void Build(BuildOptions o) { }
}
