using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace QVPlay.Bench.Entry;

/// <summary>
/// The methods the runtime compiles on the main thread, with when (the runtime's JIT events through an in-process
/// listener): what the code warm-up did not reach. Start it on the main thread.
/// </summary>
sealed class MainThreadCompiles : EventListener
{
    readonly ConcurrentQueue<(DateTime At, string Method)> _compiled = new();
    long _mainThread = -1;

    public MainThreadCompiles() => _mainThread = OperatingSystem.IsLinux() ? syscall(186) : -1;

    /// <summary>Method names with the moment they were compiled (UTC), oldest first.</summary>
    public IEnumerable<(DateTime At, string Method)> Compiled => _compiled;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the JIT keyword, verbose: a method's load event carries its names
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "MethodJittingStarted_V1" || e.OSThreadId != _mainThread || e.PayloadNames is not { } names) return;
        string Field(string name) => names.IndexOf(name) is var i and >= 0 ? e.Payload?[i]?.ToString() ?? "" : "";
        _compiled.Enqueue((e.TimeStamp.ToUniversalTime(), Field("MethodNamespace") + "." + Field("MethodName")));
    }

    [DllImport("libc")]
    static extern long syscall(long number);
}
