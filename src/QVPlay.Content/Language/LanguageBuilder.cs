using QVPlay.Content.Build;

namespace QVPlay.Content.Language;

public static class LanguageBuilder
{
    public static void Build(BuildOptions o) { }
}
