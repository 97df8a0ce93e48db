using BenchmarkDotNet.Running;
using QVPlay.Bench.Engine;
using QVPlay.Bench.Midi;

// Whole-program runs by name; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "engine-frames")
{
    FrameRun.Run(args.Length > 1 ? int.Parse(args[1]) : 10_000);
    return;
}
if (args.Length > 0 && args[0] == "play-frames")
{
    QVPlay.Bench.Play.PlayRun.Run(cold: args.Contains("--cold"));
    return;
}
if (args.Length > 0 && args[0] == "lobby-list")
{
    QVPlay.Bench.Lobby.LobbyListRun.Run(cold: args.Contains("--cold"));
    return;
}
if (args.Length > 0 && args[0] == "midi-latency")
{
    Environment.ExitCode = MidiLatencyRun.Run(args.Length > 1 ? int.Parse(args[1]) : 1000);
    return;
}
if (args.Length > 0 && args[0] == "press-to-sound")
{
    var counts = args.Skip(1).Where(a => a is not ("--midi" or "--keys")).ToArray();
    Environment.ExitCode = QVPlay.Bench.Audio.PressToSoundRun.Run(counts.Length > 0 ? int.Parse(counts[0]) : 100, midi: args.Contains("--midi"), keys: args.Contains("--keys"));
    return;
}
if (args.Length > 0 && args[0] == "clock-drift")
{
    var seconds = args.Skip(1).Where(a => a != "--instrument").ToArray();
    Environment.ExitCode = QVPlay.Bench.Audio.ClockDriftRun.Run(seconds.Length > 0 ? double.Parse(seconds[0], System.Globalization.CultureInfo.InvariantCulture) : 300,
        instrument: args.Contains("--instrument"));
    return;
}
if (args.Length > 0 && args[0] is "wait-resume" or "loop-cut")
{
    var numbers = args.Skip(1).Where(a => !a.StartsWith("--fps=", StringComparison.Ordinal)).ToArray();
    var fpsArg = args.FirstOrDefault(a => a.StartsWith("--fps=", StringComparison.Ordinal));
    var fps = fpsArg != null ? int.Parse(fpsArg["--fps=".Length..], System.Globalization.CultureInfo.InvariantCulture) : 120;
    var count = numbers.Length > 0 ? int.Parse(numbers[0], System.Globalization.CultureInfo.InvariantCulture) : 50;
    Environment.ExitCode = args[0] == "wait-resume"
        ? QVPlay.Bench.Practice.WaitResumeRun.Run(count, fps)
        : QVPlay.Bench.Practice.LoopCutRun.Run(count, fps);
    return;
}
if (args.Length > 0 && args[0] == "desktop-frames")
{
    Environment.ExitCode = QVPlay.Bench.Desktop.DesktopFramesRun.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60);
    return;
}
if (args.Length > 0 && args[0] == "idle-lobby")
{
    var rest = args.Skip(1).Where(a => a != "--full-rate").ToArray();
    Environment.ExitCode = QVPlay.Bench.Desktop.IdleLobbyRun.Run(rest.Length > 0 ? double.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 20,
        fullRate: args.Contains("--full-rate"));
    return;
}
if (args.Length > 0 && args[0] == "lobby-entry")
{
    string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
    var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5;
    Environment.ExitCode = QVPlay.Bench.Entry.LobbyEntryRun.Run(seconds, double.Parse(Option("--pause") ?? "0.5", System.Globalization.CultureInfo.InvariantCulture),
        compiles: args.Contains("--compiles"));
    return;
}
if (args.Length > 0 && args[0] == "key-stamps")
{
    string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
    var count = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 300;
    Environment.ExitCode = QVPlay.Bench.Desktop.KeyStampsRun.Run(count, int.Parse(Option("--max-fps") ?? "120"),
        double.Parse(Option("--frame-work") ?? "0", System.Globalization.CultureInfo.InvariantCulture), play: args.Contains("--play"));
    return;
}
if (args.Length > 0 && args[0] == "midi-import")
{
    Environment.ExitCode = QVPlay.Bench.Content.MidiImportRun.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
    return;
}
if (args.Length > 0 && args[0] == "score-pages")
{
    QVPlay.Bench.Content.ScorePagesRun.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
