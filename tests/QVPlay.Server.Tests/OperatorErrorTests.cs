/*
 * Launches the server program as a child process and checks its exit code and what it prints. The
 * theory takes a problem by name from Cases, prepares it on disk, on the network or in the
 * arguments, and lets RunServerAsync wait for the program to end. The other test starts a server
 * that is meant to stay up and stops it once it listens. Each case works in its own temporary
 * folder under _root, which Dispose removes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using QVPlay.Server.Hosting;

namespace QVPlay.Server.Tests;

/// <summary>What an operator gets wrong at start ends the real server program with one line and exit code 2.</summary>
public sealed class OperatorErrorTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-operator-{Guid.NewGuid():N}");
    /// <summary>
    /// Holds the folders that chattr really marked, so that Dispose knows which marks to take off.
    /// </summary>
    private readonly List<string> _immutable = [];

    public OperatorErrorTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // An immutable folder cannot be deleted, even by root, so the marks go before the tree
        // does.
        foreach (var path in _immutable) Run("chattr", "-i", path);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The first text selects a case in the switch below and must match its label exactly; a name
    /// without a case would start the server with nothing wrong. The second must appear in the
    /// error line.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "data folder under a file", "cannot be created" },
        { "read-only data folder", "is not writable" },
        { "not a database", "is not a QVPlay database" },
        { "truncated database", "is not a QVPlay database" },
        { "database is a folder", "is a folder, not a database" },
        { "disk full", "is full" },
        { "port in use", "is already in use" },
        { "not an address", "is not a list of addresses" },
        { "missing content folder", "does not exist" },
        { "garbage connection string", "is not a PostgreSQL connection string" },
        { "zero failure window", "--failure-window must be 1 or more" },
        { "negative attempt window", "--attempt-window must be 1 or more" },
        { "zero attempts per address", "--attempts-per-address must be 1 or more" },
        { "missing certificate", "no-such.pfx does not exist" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Start_problem_is_one_line_and_exit_code_two(string problem, string phrase)
    {
        var data = Path.Combine(_root, "data");
        // Port 0 lets the system choose a free port, so test runs do not collide.
        var urls = "http://127.0.0.1:0";
        // Made for each case but started only for "port in use". It lives until the method ends,
        // so the port stays taken while the server tries to bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        List<string> extra = [];
        switch (problem)
        {
            case "data folder under a file":
                await File.WriteAllTextAsync(Path.Combine(_root, "blocker"), "");
                // The parent of this path is a file, so no folder can be created there.
                data = Path.Combine(_root, "blocker", "data");
                break;
            case "read-only data folder":
                Directory.CreateDirectory(data);
                // ReadOnly may hand back a different folder from the one it was given, so its
                // result has to replace the path.
                data = ReadOnly(data);
                break;
            case "not a database":
                Directory.CreateDirectory(data);
                await File.WriteAllTextAsync(Path.Combine(data, StoreFactory.SqliteFileName), "a text file where the database should be\n");
                break;
            case "truncated database":
                // Opening and closing the store at once leaves a real database behind; it must be
                // closed before the file is read and cut.
                await using (await StoreFactory.OpenAsync(new ServerOptions { DataFolder = data })) { }
                var file = Path.Combine(data, StoreFactory.SqliteFileName);
                var bytes = await File.ReadAllBytesAsync(file);
                // The first half stays intact, so the file still begins like a real database,
                // unlike the text file in the case above.
                await File.WriteAllBytesAsync(file, bytes[..(bytes.Length / 2)]);
                break;
            case "database is a folder":
                // Creates the data folder as well, since missing parents are made along the way.
                Directory.CreateDirectory(Path.Combine(data, StoreFactory.SqliteFileName));
                break;
            case "disk full":
                Directory.CreateDirectory(data);
                File.CreateSymbolicLink(Path.Combine(data, StoreFactory.SqliteFileName), "/dev/full"); // every write: no space left
                break;
            case "port in use":
                // The real port is known only after the start, because the listener asked for port
                // 0.
                listener.Start();
                urls = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
                break;
            case "not an address":
                urls = "notaurl";
                break;
            case "missing content folder":
                extra = ["--content", Path.Combine(_root, "no-such-content")];
                break;
            case "garbage connection string":
                extra = ["--db", "this is;not=a connection string;;=="];
                break;
            case "zero failure window":
                extra = ["--failure-window", "0"];
                break;
            case "negative attempt window":
                extra = ["--attempt-window", "-5"];
                break;
            case "zero attempts per address":
                extra = ["--attempts-per-address", "0"];
                break;
            case "missing certificate":
                urls = "https://127.0.0.1:0";
                extra = ["--certificate", Path.Combine(_root, "no-such.pfx")];
                break;
        }

        var (exit, output, error) = await RunServerAsync(["serve", "--data", data, "--urls", urls, .. extra]);
        Assert.Equal(2, exit);
        // Fails on no line as well as on two or more; blank lines are dropped before counting.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(phrase, line);
        Assert.DoesNotContain("Exception", line);
        // Lines of a .NET stack trace contain " at ", so neither stream may show it.
        Assert.DoesNotContain(" at ", output + error);
    }

    [Fact]
    public async Task Missing_content_folder_is_created_with_create()
    {
        var content = Path.Combine(_root, "new-content");
        using var server = Start(["serve", "--data", Path.Combine(_root, "data"), "--urls", "http://127.0.0.1:0", "--content", content, "--create"]);
        var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        string? line;
        // Ends at the line that says the server is listening, or with null when the output closes
        // because the program gave up; the check below tells the two apart.
        while ((line = await server.StandardOutput.ReadLineAsync(cancel.Token)) is not null && !line.Contains("listening on")) { }
        Assert.NotNull(line);
        Assert.True(Directory.Exists(content));
        server.Kill();
        // The server has to be gone before Dispose deletes the folder it was using.
        await server.WaitForExitAsync(cancel.Token);
    }

    /// <summary>
    /// A folder nobody may add files to: without root one without write access; as root one marked immutable
    /// (chattr +i), or where the file system cannot do that (overlay file systems), a process folder under /proc.
    /// </summary>
    private string ReadOnly(string folder)
    {
        // Root is not held back by permission bits, so taking away write access works only for an
        // ordinary user.
        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return folder;
        }
        // A failed chattr, or one that is not installed (-1), leads to the fallback. It is not
        // added to _immutable, so Dispose leaves it alone.
        if (Run("chattr", "+i", folder) != 0) return "/proc/1";
        _immutable.Add(folder);
        return folder;
    }

    /// <summary>
    /// Waits for the program and returns its exit code, or -1 when it could not be started; callers
    /// need only compare with 0.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1; // not installed
        }
    }

    private static Process Start(string[] args)
    {
        // Uses the same dotnet that runs the tests when there is one; under another test host it
        // relies on the search path.
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The server's assembly is expected beside the test assembly in the output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QVPlay.Server.dll"));
        // Adding arguments one by one leaves the quoting to .NET, so a value with spaces, such as
        // the bad connection string, arrives as one argument.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    private static async Task<(int Exit, string Output, string Error)> RunServerAsync(string[] args)
    {
        using var process = Start(args);
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Both reads start before the wait: if nobody emptied the pipes, a program that prints a
        // lot would block on a full one and never exit.
        var output = process.StandardOutput.ReadToEndAsync(cancel.Token);
        var error = process.StandardError.ReadToEndAsync(cancel.Token);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // A server still running after 60 seconds is stopped before the exception goes on, so
            // a failed case leaves no process behind.
            process.Kill();
            throw;
        }
        return (process.ExitCode, await output, await error);
    }
}
