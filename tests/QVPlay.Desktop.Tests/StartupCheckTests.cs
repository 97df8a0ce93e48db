/*
 * Checks how the desktop program answers bad start-up values in two ways:
 * StartupCheck.ServerProblem is called directly on single server strings, and QVPlay.dll is run as
 * a separate process whose exit code and error stream are read. xUnit builds a new instance for
 * each case, so the temporary folder made in the constructor belongs to that case alone until
 * Dispose deletes it. The regular file in it serves the process test as a path under which no
 * folder can be made.
 */
using System.Diagnostics;

namespace QVPlay.Desktop.Tests;

public sealed class StartupCheckTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "qvplay-startup-" + Guid.NewGuid().ToString("N"));

    public StartupCheckTests()
    {
        Directory.CreateDirectory(_root);
        // a regular file where a folder should be: no user, root or not, can make a folder inside it
        File.WriteAllText(Path.Combine(_root, "file"), "not a folder");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string Blocked => Path.Combine(_root, "file");

    [Theory]
    [InlineData("example.org", true)]
    [InlineData("example.org:8080", true)]
    [InlineData("127.0.0.1:1", true)]
    [InlineData("[::1]:8080", true)]
    [InlineData("example.org:8080/qv/", true)]
    [InlineData("", false)]
    [InlineData("not a host", false)]
    [InlineData("example.org:99999", false)]
    [InlineData("example.org:0", false)]
    [InlineData("example.org:", false)]
    [InlineData("http://example.org", false)]
    [InlineData("user@example.org", false)]
    [InlineData("example.org?x=1", false)]
    public void Server_values_are_host_and_optional_port(string server, bool usable)
    {
        // A null problem means the value is usable: "example.org:8080" must give null,
        // "example.org:0" some text.
        Assert.Equal(usable, StartupCheck.ServerProblem(server) is null);
    }

    /// <summary>The real program, started as users start it; its exit code and what it wrote to the error stream.</summary>
    (int Code, string Error) Run(string[] args, string? xdgDataHome = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "QVPlay.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keeps the child out of the user's own data folder; passing Blocked instead makes the
        // data home a regular file.
        psi.Environment["XDG_DATA_HOME"] = xdgDataHome ?? Path.Combine(_root, "xdg-data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(_root, "xdg-cache");
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs, since a child that fills an unread pipe
        // blocks and would never exit.
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        return (p.ExitCode, error.Result);
    }

    [Fact]
    public void Unusable_folders_and_server_values_end_with_one_line_and_exit_code_2()
    {
        (string Name, string[] Args, bool BlockDataHome, string Message)[] faults =
        [
            ("data folder under a file", ["--data", Path.Combine(Blocked, "d")], false, "folder"),
            ("data naming a file", ["--data", Blocked], false, "cannot be used"),
            ("empty server", ["--server", ""], false, "--server '' is not a server address"),
            ("empty data", ["--data", ""], false, "--data '' names no folder"),
            ("port out of range", ["--server", "example.org:99999"], false, "port from 1 to 65535"),
            ("play with an unusable data home", ["play", "nothing", "--headless"], true, "cannot be used"),
        ];
        foreach (var (name, args, blockDataHome, message) in faults)
        {
            var (code, error) = Run(args, blockDataHome ? Blocked : null);

            Assert.True(code == 2, $"{name}: exit {code}, {error}");
            // Dropping empty entries removes the piece after the final newline, so "message\n"
            // counts as one line while a stack trace counts as several.
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, $"{name}: {error}");
            Assert.Contains(message, lines[0]);
        }
    }
}
