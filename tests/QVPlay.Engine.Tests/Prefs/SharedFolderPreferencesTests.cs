/*
 * Checks that two FilePreferences open on one folder merge their changes instead of overwriting
 * each other. Two stores in one process play the two programs, and a third, opened later, shows
 * what is really on disk. The order of opens and saves is the point of these tests: a store learns
 * of the other's changes when it saves, not when they are made. The remaining tests cover a save
 * that finds the folder locked and one that keeps failing.
 */
using QVPlay.Engine.Platform;
using QVPlay.Engine.Prefs;

namespace QVPlay.Engine.Tests.Prefs;

/// <summary>Two programs on one data folder (the window and a `play` run): neither loses what the other set.</summary>
public sealed class SharedFolderPreferencesTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly Log _log = new() { Sink = null };

    public void Dispose() => _dir.Dispose();

    FilePreferences Open(Log? log = null) => new(_dir.Path, log ?? _log);

    [Fact]
    public void Each_writer_keeps_the_other_writers_settings_and_deletions()
    {
        // Both are opened before anything is written, so neither knows the other's values from
        // loading.
        using var first = Open();
        using var second = Open();
        first.SetInt("SyncTime", 12);
        first.SetString("gone", "x");
        first.Save();
        second.SetInt("SoundSetting_0", 40);
        // Has to take in what the first wrote, including "gone", instead of writing its own single
        // entry over it. That is how the second comes to hold the key deleted next.
        second.Save();
        first.DeleteKey("gone");
        first.SetFloat("Gain", 0.5f);
        first.Save();
        // the second still holds "gone" from its start, and must not bring it back
        second.SetString("URL", "host.example/");
        second.Save();

        var third = Open();
        Assert.Equal((12, 40, 0.5f, "host.example/"), (third.GetInt("SyncTime"), third.GetInt("SoundSetting_0"), third.GetFloat("Gain"), third.GetString("URL")));
        Assert.False(third.HasKey("gone"));
        // what one wrote is seen by the other after its own next write
        Assert.Equal(0.5f, second.GetFloat("Gain"));
        Assert.False(second.HasKey("gone"));
    }

    [Fact]
    public void Protected_entries_of_both_writers_survive()
    {
        using var first = Open();
        using var second = Open();
        first.Protect("accountkey");
        first.SetString("accountkey", "A123456781234567");
        first.Save();
        // This store never called Protect and was opened before the key existed, yet its save must
        // carry the sealed entry over intact.
        second.SetInt("SyncTime", 3);
        second.Save();

        var third = Open();
        third.Protect("accountkey");
        Assert.Equal("A123456781234567", third.GetString("accountkey"));
        Assert.Equal(3, third.GetInt("SyncTime"));
    }

    [Fact]
    public void A_save_while_another_writer_holds_the_lock_waits_for_a_later_frame()
    {
        using var prefs = Open();
        prefs.SetInt("SyncTime", 5);
        // The test itself plays the other writer. While it holds the lock, SaveIfDirty must return
        // without writing and keep the change pending, so that a later call can still write it.
        using (FolderLock.TryTake(prefs.LockPath, TimeSpan.Zero))
        {
            prefs.SaveIfDirty();
            Assert.True(prefs.IsDirty);
            Assert.False(File.Exists(prefs.FilePath));
        }
        prefs.SaveIfDirty();
        Assert.False(prefs.IsDirty);
        Assert.Equal(5, Open().GetInt("SyncTime"));
    }

    [Fact]
    public void A_write_failing_every_frame_is_logged_once_per_cause()
    {
        var errors = new List<string>();
        // Keeps error lines only, so ordinary messages do not count towards the single one
        // expected.
        var log = new Log { Sink = (level, line) => { if (level == LogLevel.Error) errors.Add(line); } };
        using var prefs = Open(log);
        // a folder where the file should go: every rename fails the same way
        Directory.CreateDirectory(prefs.FilePath);
        for (var frame = 0; frame < 50; frame++)
        {
            // A new value per round keeps the store dirty, so all fifty calls really try to write
            // and fail.
            prefs.SetInt("SyncTime", frame);
            prefs.SaveIfDirty();
        }
        Assert.Single(errors);
        Directory.Delete(prefs.FilePath);
        // The same store recovers by itself once the obstacle is gone: the pending value is
        // written and the success is logged.
        prefs.SaveIfDirty();
        Assert.False(prefs.IsDirty);
        Assert.True(log.Contains("saved to"));
    }
}
