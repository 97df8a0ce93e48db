/*
 * Drives sign-up, login, auto-login, device check and logout over HTTP and compares the raw reply
 * text. The tests sit in the abstract base, and its two sealed subclasses run them over SQLite and
 * PostgreSQL. The inherited setup gives each test its own server and client, so accounts made in
 * one test are not seen by another. Replies are split on the bar: field 0 is "success" even for a
 * refusal, and field 1 carries the outcome. Where HTTP cannot produce a state, such as an aged
 * session or a blocked device, a test goes to the store or runs SQL.
 */
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

public sealed class SessionTests() : SessionTestsBase(StoreKind.Sqlite);

/// <summary>
/// The class name must keep its "OnPostgres" ending: StoreTestCase looks for it to skip these tests
/// when no PostgreSQL server is configured.
/// </summary>
public sealed class SessionTestsOnPostgres() : SessionTestsBase(StoreKind.Postgres);

public abstract class SessionTestsBase(StoreKind kind) : DemoServerTests(kind)
{
    [StoreFact]
    public async Task Sign_up_answers_each_outcome_in_field_one()
    {
        Assert.Equal("success|Succesfully Created User!", await Client.SignUpAsync("ann@example.com", "password1", "Ann"));
        // Address case and spaces do not make a second account; nicknames are unique regardless of case.
        Assert.Equal("member exists", Fields(await Client.SignUpAsync(" ANN@example.com ", "password2", "Other"))[1]);
        // A new address with a nickname differing only in case, so the refusal can come only from
        // the nickname.
        Assert.Equal("nickname taken", Fields(await Client.SignUpAsync("bob@example.com", "password2", "ann"))[1]);
        // One plain address only: nothing a mail header would read as another address, a name or a parameter.
        foreach (var address in new[] { "not-an-address", "x,victim@example.com", "a<b>@example.com", "a@example.com;bcc=c",
                     "\"a\"@example.com", "a@exa_mple.com", "a@-example.com", "a(b)@example.com" })
            Assert.Equal("Error : sign-up", Fields(await Client.SignUpAsync(address, "password2", "Bob"))[1]);
        // The counterpart of the refusals above: apostrophe, plus sign, inner hyphen and several
        // dots are all legal in a plain address.
        Assert.Equal("Succesfully Created User!", Fields(await Client.SignUpAsync("o'neil+qv@mail.example-host.co.uk", "password2", "Neil"))[1]);
        // The bar separates reply fields, and login sends the nickname back as field 3, so a
        // nickname containing one would shift the fields after it.
        Assert.Equal("Error : sign-up", Fields(await Client.SignUpAsync("bob@example.com", "password2", "Bo|b"))[1]);
        // Posted by hand because SignUpAsync always sends a well-formed account key.
        var noKey = await Server.PostAsync("QV/DataBase/membership.php",
            ("id", "bob@example.com"), ("pw", "password"), ("accountkey", "not a key"), ("username", "Bob"), ("logo", "1"));
        Assert.Equal("success|Error : sign-up", noKey);
    }

    [StoreFact]
    public async Task Nicknames_are_normalised_invisible_marks_refused_and_look_alikes_taken()
    {
        // Sent as "a" plus a combining acute accent. Login must return the single composed letter,
        // as the comparison is ordinal and would tell the two spellings apart.
        Assert.Equal("success|Succesfully Created User!", await Client.SignUpAsync("ana@example.com", "password", "Ana\u0301"));
        Assert.Equal("Aná", Fields(await Client.LoginAsync("ana@example.com", "password"))[3]);
        // Numbers the addresses across both loops, inv0 to inv6 and then look7 to look10, so that
        // no attempt is answered "member exists".
        var n = 0;
        // Zero-width space, right-to-left override, joiner, isolate, Hangul filler, soft hyphen
        // and variation selector, placed at the start, middle or end of the name.
        foreach (var invisible in new[] { "Ana\u200B", "\u202EanA", "A\u200Dna", "Ana\u2066", "\u3164Ana", "Ana\u00AD", "An\uFE0Fa" })
            Assert.Equal("success|Error : sign-up", await Client.SignUpAsync($"inv{n++}@example.com", "password", invisible));
        // Lower case, full-width letters, the composed accent and the combining accent must all
        // fold to the key already held by the first account.
        foreach (var lookAlike in new[] { "aná", "ＡＮÁ", "A\u006E\u00E1", "ANA\u0301" })
            Assert.Equal("success|nickname taken", await Client.SignUpAsync($"look{n++}@example.com", "password", lookAlike));
    }

    [StoreFact]
    public async Task Nicknames_stored_before_the_look_alike_rule_are_rekeyed_once_at_start()
    {
        // Makes a valid row through the normal route; the SQL below then replaces only its
        // nickname and key.
        await Client.SignUpAsync("old@example.com", "password", "Placeholder");
        // As an older server kept a full-width name: its key only lower-cased.
        await ExecuteAsync("UPDATE accounts SET nickname = 'Ｂｏｂ', nickname_key = 'ｂｏｂ' WHERE email = 'old@example.com'");
        // Without these records the restart takes the steps from version 3 on as not yet applied
        // and runs them again. What those steps built stays in place, so they must stand being
        // repeated.
        await ExecuteAsync("DELETE FROM schema_version WHERE version >= 3");
        await Server.RestartAsync();
        // Plain "bob" collides only if the stored key was folded from full-width letters. The next
        // check shows that the displayed nickname itself was left alone.
        Assert.Equal("success|nickname taken", await Client.SignUpAsync("new@example.com", "password", "bob"));
        Assert.Equal("Ｂｏｂ", (await Server.Running.Store.FindAccountByEmailAsync("old@example.com"))!.Nickname);
    }

    [StoreFact]
    public async Task Session_keys_stop_working_after_the_idle_lifetime_and_use_keeps_them_alive()
    {
        // Two accounts on two devices, so that one session can age unused while the other gets a
        // recorded use.
        var idle = await Client.NewAccountAsync("idle");
        var used = await new GameClient(Server, "device-B").NewAccountAsync("used");
        var day = (long)TimeSpan.FromDays(1).TotalSeconds;
        // As if both logged in 40 days ago; the second key was used 10 days ago.
        await ExecuteAsync($"UPDATE sessions SET created_at = created_at - {40 * day}");
        // Must follow the UPDATE, because it counts from the shifted created_at: 40 days ago plus
        // 30 is 10 days ago. The test therefore holds for an idle lifetime between 10 and 40 days.
        await ExecuteAsync($"INSERT INTO session_use (key_hash, last_used) SELECT key_hash, created_at + {30 * day} FROM sessions " +
            $"WHERE account_id = (SELECT id FROM accounts WHERE email = 'used@example.com')");

        Assert.Equal("success|no account", await Client.AutoLoginAsync(idle));
        Assert.Equal("success|no account", await Client.DeviceCheckAsync(idle));
        Assert.Equal("success\nError : AccountMusic\n", await Client.ReadResultsAsync(idle));
        // Uses device-B again, since a key sent from another device would be refused for that
        // reason instead.
        Assert.Equal("Succesfully Login!", Fields(await new GameClient(Server, "device-B").AutoLoginAsync(used))[1]);
        // Only the key has expired; the account still accepts its password.
        Assert.Equal("Succesfully Login!", Fields(await Client.LoginAsync("idle@example.com", "secret pw"))[1]);
    }

    /// <summary>
    /// Changes the server's own database over a separate connection: PostgreSQL when the options
    /// hold a connection string, otherwise the SQLite file in the data folder. Pooling is off for
    /// SQLite so that disposing the connection releases the file, which would otherwise stay open
    /// through a restart or the folder's removal.
    /// </summary>
    private async Task ExecuteAsync(string sql)
    {
        await using System.Data.Common.DbConnection connection = Server.Options.PostgresConnectionString is { } pg
            ? new Npgsql.NpgsqlConnection(pg)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Server.Options.DataFolder, "qvplay.db")};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    [StoreFact]
    public async Task Passwords_need_eight_characters_at_sign_up_and_are_trimmed_like_the_game_trims_them()
    {
        // Counted in characters as a person sees them: four emoji are four, not the eight UTF-16 units they take.
        foreach (var (password, n) in new[] { ("1", 0), ("-1", 1), ("1234567", 2), ("   1234567   ", 3), ("", 4), ("🎹🎹🎹🎹", 5), ("🎹🎹🎹🎹abc", 6) })
            Assert.Equal("success|Error : sign-up", await Client.SignUpAsync($"short{n}@example.com", password, "Short" + n));
        // Ten characters that trim to exactly eight pass, while the thirteen above that trim to
        // seven do not.
        Assert.Equal("success|Succesfully Created User!", await Client.SignUpAsync("long@example.com", " 12345678 ", "Long"));
        Assert.Equal("success|Succesfully Created User!", await Client.SignUpAsync("emoji@example.com", "🎹🎹🎹🎹🎹🎹🎹🎹", "Emoji"));
        Assert.Contains("Succesfully Login!", await Client.LoginAsync("long@example.com", "12345678"));
        // Login trims as well, tabs included, so surrounding white space never decides whether a
        // password matches.
        Assert.Contains("Succesfully Login!", await Client.LoginAsync("long@example.com", "  12345678\t"));
        Assert.Equal("success|no account", await Client.LoginAsync("long@example.com", "1234567"));
    }

    [StoreFact]
    public async Task Login_answers_fields_at_their_positions_with_a_fresh_strong_key_each_time()
    {
        await Client.SignUpAsync("cat@example.com", "kitten-kat", "Cat");
        var first = Fields(await Client.LoginAsync("cat@example.com", "kitten-kat"));
        // The upper-case address must find the same account, and this second login must issue a
        // different key.
        var second = Fields(await Client.LoginAsync("CAT@example.com", "kitten-kat"));

        Assert.True(first.Length >= 10);
        Assert.Equal(["success", "Succesfully Login!"], first[..2]);
        Assert.Equal("Cat", first[3]);
        Assert.Equal("1", first[5]);
        Assert.Equal("User", first[9]);
        // 32 characters make 128 bits when each carries four, as a hexadecimal digit does.
        Assert.True(first[2].Length >= 32, "the key carries at least 128 random bits");
        Assert.NotEqual(first[2], second[2]);

        // A wrong password and an unknown address get the same answer, so the reply does not
        // reveal which addresses have accounts.
        Assert.Equal("no account", Fields(await Client.LoginAsync("cat@example.com", "wrong"))[1]);
        Assert.Equal("no account", Fields(await Client.LoginAsync("nobody@example.com", "kitten-kat"))[1]);
        // Posted by hand because LoginAsync always sends a device. The credentials are right, so
        // the error comes from the missing field.
        var noDevice = await Server.PostAsync("QV/DataBase/login.php", ("id", "cat@example.com"), ("pw", "kitten-kat"), ("instrument", "piano"));
        Assert.Equal("success|Error : login", noDevice);
    }

    [StoreFact]
    public async Task Store_keeps_only_a_salted_slow_hash_and_no_plain_key()
    {
        var key = await Client.NewAccountAsync("dora", "plain-password");
        var account = await Server.Running.Store.FindAccountByEmailAsync("dora@example.com");
        // The number is the PasswordIterations the hash was made with: 1000 on these test servers,
        // 2000 after the rehash test raises it.
        Assert.StartsWith("pbkdf2-sha256$1000$", account!.PasswordHash);
        Assert.DoesNotContain("plain-password", account.PasswordHash);

        // The rest searches the raw database file, which exists only for SQLite.
        if (Store != StoreKind.Sqlite) return;
        // Stopped first so that the server is not writing to the file while it is read.
        await Server.Running.StopAsync();
        var database = await File.ReadAllBytesAsync(Path.Combine(Server.Options.DataFolder, "qvplay.db"));
        // Bytes that are not valid UTF-8 become replacement characters, but ASCII text survives,
        // so a password stored in plain form would still be found.
        var text = System.Text.Encoding.UTF8.GetString(database);
        Assert.DoesNotContain("plain-password", text);
        Assert.DoesNotContain(key, text);
        // Leaves a running server for the common teardown.
        await Server.RestartAsync();
    }

    [StoreFact]
    public async Task Newest_login_owns_the_session_older_devices_are_refused_logout_ends_the_key()
    {
        var phone = new GameClient(Server, "phone");
        var desktop = new GameClient(Server, "desktop");
        await phone.SignUpAsync("eve@example.com", "password", "Eve");
        var phoneKey = Fields(await phone.LoginAsync("eve@example.com", "password"))[2];

        // Auto-login returns no key, so later fields sit one place earlier than in the login
        // reply: nickname at 2 instead of 3, role at 8 instead of 9.
        Assert.Equal(["success", "Succesfully Login!", "Eve", "", "1", "", "", "", "User", ""], Fields(await phone.AutoLoginAsync(phoneKey)));
        Assert.Equal("success|Confirm Device!", await phone.DeviceCheckAsync(phoneKey));
        // The same key sent from another device does not open the session.
        Assert.Equal("success|device chk", await desktop.AutoLoginAsync(phoneKey));
        Assert.Equal("success|device fail", await desktop.DeviceCheckAsync(phoneKey));

        // This login takes the session over. The phone's key is then answered with a device
        // refusal, not "no account", which is kept for keys that have ended or were never issued.
        var desktopKey = Fields(await desktop.LoginAsync("eve@example.com", "password"))[2];
        Assert.Equal("success|device chk", await phone.AutoLoginAsync(phoneKey));
        Assert.Equal("success|device fail", await phone.DeviceCheckAsync(phoneKey));
        Assert.Equal("success|Confirm Device!", await desktop.DeviceCheckAsync(desktopKey));

        await Server.PostAsync("QV/DataBase/logout.php", ("accountkey", desktopKey), ("instrument", "piano"));
        Assert.Equal("success|no account", await desktop.AutoLoginAsync(desktopKey));
        Assert.Equal("success|no account", await desktop.DeviceCheckAsync(desktopKey));
        // A key no login handed out gets the same answer as one ended by logout.
        Assert.Equal("success|no account", await desktop.AutoLoginAsync("U123456781234567"));
    }

    [StoreFact]
    public async Task Blocked_device_login_answers_device_chk()
    {
        var key = await Client.NewAccountAsync("fay");
        await Server.Running.Store.SetDeviceBlockedAsync(Client.Device, true);
        // The password is correct, so only the block can cause this refusal.
        Assert.Equal("success|device chk", await Client.LoginAsync("fay@example.com", "secret pw"));
        Assert.Equal("success|device chk", await Client.AutoLoginAsync(key));
        Assert.Equal("success|device fail", await Client.DeviceCheckAsync(key));
    }

    /// <summary>
    /// Sends the key but no device, as the result calls do, so blocking a device can stop these
    /// requests only by way of the session behind the key.
    /// </summary>
    private Task<string> SaveFavouritesAsync(string key) => Server.PostAsync("QV/DataBase/favoritesSave.php",
        ("accountkey", key), ("instrument", "piano"), ("type", "1"), ("favorites", "{\"favorites\":[\"Song01\"]}"));

    [StoreFact]
    public async Task Blocking_a_device_ends_its_sessions_at_once_and_unblocking_does_not_revive_them()
    {
        var key = await Client.NewAccountAsync("flo");
        var other = new GameClient(Server, "other-device");
        var otherKey = await other.NewAccountAsync("flo2");
        // Shows that the key can write before the block, so the refusals below are due to the
        // block.
        Assert.Contains("Succesfully Created AccountMusicResultAddList!", await Client.UpdateAsync(key, "Song01", 1, 10, 1, 1, 1, action: "ResultAdd"));
        Assert.Equal("success|Succesfully FavoritesSave!", await SaveFavouritesAsync(key));

        await Server.Running.Store.SetDeviceBlockedAsync(Client.Device, true);
        Assert.Equal("success\nError : account\n", await Client.UpdateAsync(key, "Song01", 1, 20, 1, 1, 1));
        Assert.Equal("success\nError : account\n", await Client.UpdateAsync(key, "Song01", 1, 20, 1, 1, 1, action: "ResultAdd"));
        Assert.Equal("success\nError : AccountMusic\n", await Client.ReadResultsAsync(key));
        Assert.Equal("success|Error : Favorites Update Error", await SaveFavouritesAsync(key));
        Assert.Equal("success|device chk", await Client.AutoLoginAsync(key));
        Assert.Equal("success|Confirm Device!", await other.DeviceCheckAsync(otherKey));

        await Server.Running.Store.SetDeviceBlockedAsync(Client.Device, false);
        // "no account" instead of "device fail" shows that the block is lifted but the key stays
        // ended; only a new login helps.
        Assert.Equal("success|no account", await Client.DeviceCheckAsync(key));
        Assert.Equal("success\nError : account\n", await Client.UpdateAsync(key, "Song01", 1, 30, 1, 1, 1));
        Assert.Contains("Succesfully Login!", await Client.LoginAsync("flo@example.com", "secret pw"));
    }

    [StoreFact]
    public async Task Manager_flag_set_by_operator_shows_in_both_login_replies()
    {
        await Client.NewAccountAsync("gil");
        // Set after the account's first login, so the role has to be read from the account at the
        // next one.
        Assert.True(await Server.Running.Store.SetManagerAsync("gil@example.com", true));
        var login = Fields(await Client.LoginAsync("gil@example.com", "secret pw"));
        Assert.Equal("Manager", login[9]);
        Assert.Equal("Manager", Fields(await Client.AutoLoginAsync(login[2]))[8]);
    }

    [StoreFact]
    public async Task Raised_cost_rehashes_the_password_at_the_next_login()
    {
        await Client.NewAccountAsync("hal");
        await Server.RestartAsync(o => o.PasswordIterations = 2000);
        Assert.Contains("Succesfully Login!", await new GameClient(Server).LoginAsync("hal@example.com", "secret pw"));
        var account = await Server.Running.Store.FindAccountByEmailAsync("hal@example.com");
        // The old hash had to be verified at its own cost of 1000 before being replaced. The login
        // after this proves that the new hash still matches the password.
        Assert.StartsWith("pbkdf2-sha256$2000$", account!.PasswordHash);
        Assert.Contains("Succesfully Login!", await new GameClient(Server).LoginAsync("hal@example.com", "secret pw"));
    }

    [StoreFact]
    public async Task Simultaneous_logins_leave_exactly_one_active_key()
    {
        await Client.NewAccountAsync("ian");
        var devices = Enumerable.Range(0, 12).Select(i => new GameClient(Server, "dev" + i)).ToArray();
        var logins = await Task.WhenAll(devices.Select(d => d.LoginAsync("ian@example.com", "secret pw")));
        // Checks start only once all twelve logins have finished, each with its own device and
        // key, so the winner is settled by then.
        var checks = await Task.WhenAll(devices.Select((d, i) => d.DeviceCheckAsync(Fields(logins[i])[2])));
        Assert.Single(checks, c => c == "success|Confirm Device!");
        // The eleven losers must be refused as replaced devices; an error or "no account" would
        // fail here.
        Assert.All(checks, c => Assert.True(c is "success|Confirm Device!" or "success|device fail"));
    }
}
