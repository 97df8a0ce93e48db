using System.Collections;
using System.Diagnostics;
using QVPlay.Engine;

namespace QVPlay.Game.Tests.Net;

/// <summary>A headless game with an object to run request tasks on, collecting the words they report.</summary>
sealed class NetRig : IDisposable
{
    public sealed class TaskOwner : Behaviour;

    public readonly GameHost Game = new();
    public readonly List<string> Words = new();
    public readonly string Root = Path.Combine(Path.GetTempPath(), "qvplay-net-" + Guid.NewGuid().ToString("N"));
    public SceneObject Object;
    public TaskOwner Owner;

    public NetRig(string host, bool piano = true)
    {
        Directory.CreateDirectory(Root);
        Game.Settings.Folders = new GameFolders(Path.Combine(Root, "QVPlay", GameFolders.AppFolderName));
        Object = Game.Engine.CreateObject("Requests");
        Owner = Object.AddBehaviour<TaskOwner>();
        Game.Headless.Frame();
        GM.app = piano;
        GM.url = host;
        DB = new DB(Game.Engine);
    }

    public GM GM => Game.GM;
    public DB DB { get; }
    public MemoryPreferences Prefs => Game.Prefs;
    public GameFolders Folders => GameFolders.For(Game.Engine);

    public FrameTask Start(IEnumerator routine) => Owner.StartTask(routine);

    /// <summary>Runs the task to its end (real requests need real time between frames); fails after the time limit.</summary>
    public void Run(IEnumerator routine, double seconds = 20)
    {
        var task = Start(routine);
        Assert.True(RunUntil(() => !task.IsRunning, seconds), "the request task did not end");
    }

    /// <summary>Runs the task and returns the one word it reported (null: none).</summary>
    public string? Word(Func<DB, Action<string>, IEnumerator> call)
    {
        Words.Clear();
        Run(call(DB, Words.Add));
        Assert.True(Words.Count <= 1, "more than one word: " + string.Join(", ", Words));
        return Words.Count == 0 ? null : Words[0];
    }

    /// <summary>Runs frames as long as real time passes, so the tasks' time limits count real seconds, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now > seconds) return false;
            Game.Headless.Frame((float)Math.Max(now - last, 0.001));
            last = now;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
