using QVPlay.Content.Build;

namespace QVPlay.Content.Books;

public static class BookBuilder
{
    public static void BuildIndex(BuildOptions o) { }
}
