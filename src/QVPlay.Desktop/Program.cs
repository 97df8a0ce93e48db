namespace QVPlay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("QVPlay");
        return 0;
    }
}
