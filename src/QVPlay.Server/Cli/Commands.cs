namespace QVPlay.Server.Cli;

public static class Commands
{
    public static Task<int> RunAsync(string[] args) => Task.FromResult(0);
}
