/*
 * Checks FilePreferences, a store of typed values kept in one JSON file, against real files in a
 * temporary folder. A typical test opens a store, changes and saves it, then opens a second store
 * on the same folder to see what reached the disk. Opening is where reading, setting damaged files
 * aside and clearing leftover temp files happen, so some tests call Open and ignore what it
 * returns. Others edit the file by hand between two stores to stage damage, lost keys or swapped
 * entries. The last test holds back the key store to catch a background save in the middle of its
 * write.
 */
using System.Text;
using QVPlay.Engine.Prefs;

namespace QVPlay.Engine.Tests.Prefs;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets an empty
    /// folder and a log of its own.
    /// </summary>
    readonly TempFolder _dir = new();
    /// <summary>
    /// Nothing is printed without a sink, yet the log still remembers its lines, which the Contains
    /// checks rely on.
    /// </summary>
    readonly Log _log = new() { Sink = null };

    public void Dispose() => _dir.Dispose();

    FilePreferences Open() => new(_dir.Path, _log);

    string PrefsPath => _dir.File(FilePreferences.DefaultFileName);

    [Fact]
    public void Typed_values_survive_a_reload_and_absent_or_mistyped_keys_give_the_default()
    {
        using (var p = Open())
        {
            p.SetInt("SyncTime", -3);
            // 0.1 has no exact binary form, so the equality after the reload shows that the
            // written text keeps full float precision.
            p.SetFloat("Gain", 0.1f);
            p.SetString("URL", "host.example/");
            p.SetString("studylast", "");
            p.Save();
        }

        var q = Open();
        Assert.Equal(-3, q.GetInt("SyncTime"));
        Assert.Equal(0.1f, q.GetFloat("Gain"));
        Assert.Equal("host.example/", q.GetString("URL"));
        Assert.True(q.HasKey("studylast"));
        Assert.Equal("", q.GetString("studylast", "x"));
        Assert.Equal(60, q.GetInt("SoundSetting_0", 60));
        Assert.False(q.HasKey("SoundSetting_0"));
        // A value of another type counts as absent: no attempt is made to turn the text into a
        // number, or the number below into text.
        Assert.Equal(7, q.GetInt("URL", 7));
        Assert.Equal("d", q.GetString("SyncTime", "d"));
    }

    [Fact]
    public void Delete_one_and_delete_all_are_written()
    {
        using (var p = Open())
        {
            p.SetInt("A", 1);
            p.SetInt("B", 2);
            p.SetInt("C", 3);
            p.Save();
            p.DeleteKey("A");
            // Save has just cleared the pending state, so this call writes only if DeleteKey
            // counts as a change.
            p.SaveIfDirty();
        }
        using (var p = Open())
        {
            Assert.False(p.HasKey("A"));
            Assert.Equal(2, p.GetInt("B"));
            // No save follows. The last check opens the folder again and finds C gone, so it
            // depends on Dispose writing what is still pending.
            p.DeleteAll();
            Assert.False(p.HasKey("B"));
        }
        Assert.False(Open().HasKey("C"));
    }

    [Fact]
    public void Changes_are_batched_until_a_save()
    {
        var p = Open();
        // A hundred changes and still no file: setters touch memory only, and the last value, 99,
        // is what the save writes.
        for (var i = 0; i < 100; i++) p.SetInt("PlaySpeed", i);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(p.IsDirty);

        p.SaveIfDirty();
        Assert.False(p.IsDirty);
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        // Moving the time back an hour makes a needless rewrite visible, even where two writes
        // would otherwise get the same timestamp.
        File.SetLastWriteTimeUtc(PrefsPath, written.AddHours(-1));
        p.SaveIfDirty();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
        Assert.Equal(99, Open().GetInt("PlaySpeed"));
    }

    [Fact]
    public void A_write_interrupted_before_its_rename_leaves_the_old_file_readable()
    {
        using (var p = Open())
        {
            p.SetString("URL", "old/");
            p.Save();
        }
        var full = File.ReadAllBytes(PrefsPath);
        // left by a writer that died (no process has the largest id)
        var stale = PrefsPath + $".tmp-{int.MaxValue}-0123456789abcdef";
        // Half of a valid file, as an interrupted write would leave it. The real file is
        // untouched, because a save fills the temp file first and renames it afterwards.
        File.WriteAllBytes(stale, full.AsSpan(0, full.Length / 2).ToArray());

        var q = Open();
        Assert.Equal("old/", q.GetString("URL"));
        Assert.False(File.Exists(stale));
        // The leftover is deleted, not treated as a damaged preference file, so no copy is set
        // aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_temp_file_of_a_live_instance_sharing_the_folder_is_left_alone()
    {
        // this test process stands in for the other instance, in the middle of a save
        var writing = PrefsPath + $".tmp-{Environment.ProcessId}-0123456789abcdef";
        var oldStyle = PrefsPath + ".tmp-0123456789abcdef";
        File.WriteAllText(writing, "half");
        File.WriteAllText(oldStyle, "half");

        using (var p = Open())
        {
            p.SetInt("AUTOLOGIN", 1);
            p.Save();
        }

        Assert.True(File.Exists(writing));
        Assert.True(File.Exists(oldStyle));
        // This name has no process id to look up, so age decides: just written it is kept, two
        // hours old it is removed.
        File.SetLastWriteTimeUtc(oldStyle, DateTime.UtcNow.AddHours(-2));
        Open();
        Assert.False(File.Exists(oldStyle));
    }

    /// <summary>
    /// Contents that cannot be read as a whole: text cut off inside a string, bytes that are not
    /// JSON, and valid JSON of the wrong shape, such as an array where the object or its entries
    /// should be.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "{\"format\":1,\"entries\":{\"URL\":{\"type\":\"str",
        "\u0000\u0001binary",
        "[1,2,3]",
        "{\"format\":1,\"entries\":[]}",
    };

    /// <summary>
    /// All of these are valid JSON, so the file as a whole still parses. What is wrong lies inside
    /// the entry: a value that is no number, an unknown type, a bare number where values are stored
    /// as text, a missing value, and an entry that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"int\",\"value\":\"fast\"}")]
    [InlineData("{\"type\":\"colour\",\"value\":\"1\"}")]
    [InlineData("{\"type\":\"int\",\"value\":5}")]
    [InlineData("{\"type\":\"int\"}")]
    [InlineData("7")]
    public void A_malformed_entry_drops_only_itself(string entry)
    {
        using (var p = Open())
        {
            p.Protect("ACCOUNT");
            p.SetString("ACCOUNT", "key-123");
            p.SetString("URL", "main/");
            p.Save();
        }
        var text = File.ReadAllText(PrefsPath);
        // Depends on the writer's spacing after "entries". If that changed, Replace would find
        // nothing, the file would stay valid and the log check below would fail.
        File.WriteAllText(PrefsPath, text.Replace("\"entries\": {", "\"entries\": {\"PlaySpeed\": " + entry + ","));

        var q = Open();
        q.Protect("ACCOUNT");

        Assert.Equal("key-123", q.GetString("ACCOUNT"));
        Assert.Equal("main/", q.GetString("URL"));
        Assert.False(q.HasKey("PlaySpeed"));
        Assert.True(_log.Contains("'PlaySpeed' are malformed"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void At_most_three_damaged_copies_are_kept()
    {
        // Each Open moves the damaged file away, so the next round can write a new one in its
        // place.
        for (var i = 1; i <= 5; i++)
        {
            File.WriteAllText(PrefsPath, "garbage " + i);
            Open();
        }

        var kept = Directory.GetFiles(_dir.Path, "*.corrupt-*").Select(Path.GetFileName).Order().ToArray();
        // Numbers go on rising instead of being reused: after five rounds copies 1 and 2 are gone
        // and the newest three remain.
        Assert.Equal(new[] { "prefs.json.corrupt-3", "prefs.json.corrupt-4", "prefs.json.corrupt-5" }, kept);
        Assert.Equal("garbage 5", File.ReadAllText(PrefsPath + ".corrupt-5"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var p = Open();
        Assert.False(p.HasKey("URL"));
        // The damaged file is moved, not copied, so nothing is left under the normal name until
        // the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.True(_log.Contains("preference file is damaged"));

        // the store keeps working, and a second damaged file does not overwrite the first one set aside
        p.SetInt("AUTOLOGIN", 1);
        p.Save();
        Assert.Equal(1, Open().GetInt("AUTOLOGIN"));
        File.WriteAllText(PrefsPath, "garbage");
        Open();
        Assert.True(File.Exists(PrefsPath + ".corrupt-2"));
    }

    [Fact]
    public void A_protected_entry_is_never_in_the_clear_on_disk_and_reads_back_after_a_reload()
    {
        const string secret = "k3y-Secret-Value-1234567890";
        using (var p = Open())
        {
            p.Protect("ACCOUNT_Key");
            p.SetString("ACCOUNT_Key", secret);
            p.SetString("URL", "host/");
            p.Save();
        }

        var text = File.ReadAllText(PrefsPath);
        Assert.DoesNotContain(secret, text);
        // Looks for the Base64 form as well, so that merely encoding the value would not pass for
        // sealing it.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret)), text);
        // Just the value is sealed: the entry's name stays readable, and so do entries that were
        // not protected.
        Assert.Contains("ACCOUNT_Key", text);
        Assert.Contains("host/", text);

        // the sealed entry stays protected on later writes without another Protect call
        using (var q = Open())
        {
            Assert.Equal(secret, q.GetString("ACCOUNT_Key"));
            Assert.True(q.IsProtected("ACCOUNT_Key"));
            q.SetInt("AUTOLOGIN", 1);
            q.Save();
        }
        Assert.DoesNotContain(secret, File.ReadAllText(PrefsPath));
        Assert.Equal(secret, Open().GetString("ACCOUNT_Key"));

        var keyFile = _dir.File(FilePreferences.DefaultKeyFileName);
        // The file holds the raw key and nothing else, so its length equals the key size. Beyond
        // Windows it must also be readable and writable by its owner alone.
        Assert.Equal(KeyFileStore.KeySize, new FileInfo(keyFile).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
    }

    [Fact]
    public void Protecting_a_key_already_stored_in_the_clear_seals_it_on_the_next_write()
    {
        using (var p = Open())
        {
            p.SetString("ACCOUNT_Key", "plain-old-key");
            p.Save();
        }
        Assert.Contains("plain-old-key", File.ReadAllText(PrefsPath));

        using (var p = Open())
        {
            // Protect has to mark the store as changed when the stored value is still in the
            // clear. Otherwise SaveIfDirty would find nothing to do and the plain text would stay
            // on disk.
            p.Protect("ACCOUNT_Key");
            p.SaveIfDirty();
        }
        Assert.DoesNotContain("plain-old-key", File.ReadAllText(PrefsPath));
        Assert.Equal("plain-old-key", Open().GetString("ACCOUNT_Key"));
    }

    [Fact]
    public void A_protected_entry_sealed_under_a_lost_key_is_dropped_and_the_rest_kept()
    {
        using (var p = Open())
        {
            p.Protect("ACCOUNT_Key");
            p.SetString("ACCOUNT_Key", "secret");
            p.SetInt("AUTOLOGIN", 1);
            p.Save();
        }
        // The next store cannot unseal the entry any more. It must give up that entry alone, not
        // the file, so AUTOLOGIN is still there.
        File.Delete(_dir.File(FilePreferences.DefaultKeyFileName));

        var q = Open();
        Assert.False(q.HasKey("ACCOUNT_Key"));
        Assert.Equal(1, q.GetInt("AUTOLOGIN"));
        Assert.True(_log.Contains("could not be opened"));
    }

    [Fact]
    public void A_sealed_value_copied_under_another_name_does_not_open()
    {
        using (var p = Open())
        {
            p.Protect("ACCOUNT_Key");
            // OTHER is protected too, so that it has a sealed field to overwrite, made under the
            // same key. The entry's name is then all that tells the two apart.
            p.Protect("OTHER");
            p.SetString("ACCOUNT_Key", "secret");
            p.SetString("OTHER", "x");
            p.Save();
        }
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        // The string is taken out and assigned anew, because a JSON node that already has a parent
        // cannot be given a second one.
        doc["entries"]!["OTHER"]!["sealed"] = doc["entries"]!["ACCOUNT_Key"]!["sealed"]!.GetValue<string>();
        File.WriteAllText(PrefsPath, doc.ToJsonString());

        var q = Open();
        Assert.Equal("secret", q.GetString("ACCOUNT_Key"));
        Assert.False(q.HasKey("OTHER"));
    }

    // The key a protected entry is sealed with, held back until the test lets it go: the write it is part of runs
    // that long.
    sealed class HeldKeyStore : IKeyStore
    {
        /// <summary>
        /// Asked tells the test that a write has reached the key; Released lets it go on. Released
        /// stays set, so later requests for the key pass without waiting.
        /// </summary>
        public readonly ManualResetEventSlim Asked = new(), Released = new();
        public bool GaveUp;

        public byte[] GetOrCreateKey()
        {
            Asked.Set();
            // The limit turns a hang into a failure. If the save ran on the caller's thread, the
            // test could not reach its Released.Set, the wait would run out and GaveUp would
            // become true.
            GaveUp = !Released.Wait(TimeSpan.FromSeconds(30));
            return new byte[32];
        }
    }

    [Fact]
    public void The_frames_save_writes_on_another_thread_and_a_change_made_meanwhile_is_written_by_the_next()
    {
        var keys = new HeldKeyStore();
        using (var p = new FilePreferences(_dir.Path, _log, keys))
        {
            p.Protect("ACCOUNT_Key");
            p.SetString("ACCOUNT_Key", "secret");
            p.SetInt("Volume", 3);

            p.SaveIfDirtyInBackground();
            Assert.True(keys.Asked.Wait(TimeSpan.FromSeconds(30)), "the write did not start");
            // back here while the write waits for its key
            keys.Released.Set();
            Assert.False(keys.GaveUp);

            p.SetInt("Volume", 4);
            // Repeats the call as a frame loop would, since one call may come while the first
            // write is still running. IsDirty turns false once the second value has been taken up.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                p.SaveIfDirtyInBackground();
                return !p.IsDirty;
            }, TimeSpan.FromSeconds(30)), "the change made during the write was never written");
        }
        // Needs the same key store, or the sealed entry could not be opened.
        var q = new FilePreferences(_dir.Path, _log, keys);
        Assert.Equal(4, q.GetInt("Volume"));
        Assert.Equal("secret", q.GetString("ACCOUNT_Key"));
    }
}
