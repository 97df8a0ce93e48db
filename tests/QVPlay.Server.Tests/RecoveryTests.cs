/*
 * Exercises password recovery by mailed link, and the limits on failed logins, over HTTP against a
 * running demo server. The test bodies sit in one abstract base, which two sealed classes run on
 * different stores. Recovery tests obtain a token through RequestLinkAsync, which reads it from
 * the mail file the server writes, and spend it through SetPasswordAsync. Later logins and session
 * keys show what the reset changed. The limit tests restart the server with low limits before they
 * sign an account up.
 */
using System.Net;
using System.Text.RegularExpressions;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class RecoveryTests() : RecoveryTestsBase(StoreKind.Sqlite);

public sealed class RecoveryTestsOnPostgres() : RecoveryTestsBase(StoreKind.Postgres);

public abstract partial class RecoveryTestsBase(StoreKind kind) : DemoServerTests(kind)
{
    /// <summary>
    /// Group 1 is the token. Its character class has no line break or punctuation such as a full
    /// stop, so the capture ends where the token does, even inside running mail text.
    /// </summary>
    [GeneratedRegex(@"http://\S+/ForgotPW/reset\?token=([A-Za-z0-9_-]+)")]
    private static partial Regex LinkPattern();

    /// <summary>
    /// Nothing here creates this folder, so a reader has to allow for it being absent before the
    /// first mail.
    /// </summary>
    private string Outbox => Path.Combine(Server.Options.DataFolder, "outbox");

    /// <summary>
    /// Finds the mail by comparing the folder before and after the request. Single() throws on no
    /// new file and on two, so calls must not overlap: one could pick up the other's mail.
    /// </summary>
    private async Task<string> RequestLinkAsync(string email)
    {
        var before = Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*.eml") : [];
        Assert.Equal("success|Succesfully emailsend!", await Server.PostAsync("ForgotPW/emailByPassword.php", ("id", email)));
        var mail = await File.ReadAllTextAsync(Directory.GetFiles(Outbox, "*.eml").Except(before).Single());
        Assert.Contains("To: " + email, mail);
        // A mail without a matching link yields an empty string here, not an exception, so the
        // failure would first show in the caller's assertions.
        return LinkPattern().Match(mail).Groups[1].Value;
    }

    /// <summary>
    /// A refused reset also comes back as 200, so the status proves little and callers must check
    /// the returned page text. The two passwords are separate parameters so that a mismatch can be
    /// sent.
    /// </summary>
    private async Task<string> SetPasswordAsync(string token, string pw, string pw2)
    {
        using var response = await Server.Http.PostAsync("ForgotPW/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["pw"] = pw, ["pw2"] = pw2 }));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    [StoreFact]
    public async Task Reset_link_sets_a_new_password_once_and_ends_old_sessions()
    {
        var oldKey = await Client.NewAccountAsync("tia", "old-password");
        var token = await RequestLinkAsync("tia@example.com");
        Assert.DoesNotContain("old-password", string.Concat(Directory.GetFiles(Outbox).Select(File.ReadAllText)));

        var page = await Server.Http.GetStringAsync("ForgotPW/reset?token=" + token);
        Assert.Contains("name=\"pw2\"", page);
        // A mismatch must not use up the token, because the next step succeeds with the same one.
        // After that success both the form post and the page itself refuse it.
        Assert.Contains("must match", await SetPasswordAsync(token, "new-password", "other"));
        Assert.Contains("has been changed", await SetPasswordAsync(token, "new-password", "new-password"));
        Assert.Contains("expired or was already used", await SetPasswordAsync(token, "third-password", "third-password"));
        Assert.Contains("expired or was already used", await Server.Http.GetStringAsync("ForgotPW/reset?token=" + token));

        // Failed logins also start with "success", so the reply is compared whole; looking for
        // that prefix would prove nothing.
        Assert.Equal("success|no account", await Client.LoginAsync("tia@example.com", "old-password"));
        Assert.Contains("Succesfully Login!", await Client.LoginAsync("tia@example.com", "new-password"));
        Assert.Equal("success|no account", await Client.AutoLoginAsync(oldKey));
    }

    [StoreFact]
    public async Task Reset_ends_every_other_link_and_every_session_and_trims_the_password_as_login_does()
    {
        var key = await Client.NewAccountAsync("tom", "old-password");
        var older = await RequestLinkAsync("tom@example.com");
        // Two links are now outstanding and neither has been used. Spending the newer one must
        // also end the older, which is checked below by opening it and by posting to it.
        var newer = await RequestLinkAsync("tom@example.com");
        Assert.NotEqual(older, newer);

        Assert.Contains("At least 8 characters", await Server.Http.GetStringAsync("ForgotPW/reset?token=" + newer));
        // Length counts after trimming: "  1234567  " is 11 characters as sent but 7 once trimmed,
        // so it is refused. These refusals leave the token usable for the next step.
        foreach (var tooShort in new[] { "1234567", "  1234567  ", "-1" })
            Assert.Contains("must match and have at least 8 characters", await SetPasswordAsync(newer, tooShort, tooShort));
        // The two values differ as sent and match only after trimming, so the comparison has to
        // come after the trim. The logins below work with and without extra spaces for the same
        // reason.
        Assert.Contains("has been changed", await SetPasswordAsync(newer, "  spaced-password ", "spaced-password"));

        Assert.Contains("expired or was already used", await Server.Http.GetStringAsync("ForgotPW/reset?token=" + older));
        Assert.Contains("expired or was already used", await SetPasswordAsync(older, "thief-password", "thief-password"));
        Assert.Equal("success|no account", await Client.AutoLoginAsync(key));
        Assert.Equal("success\nError : AccountMusic\n", await Client.ReadResultsAsync(key));
        Assert.Contains("Succesfully Login!", await Client.LoginAsync("tom@example.com", "spaced-password"));
        Assert.Contains("Succesfully Login!", await Client.LoginAsync("tom@example.com", " spaced-password  "));
        Assert.Equal("success|no account", await Client.LoginAsync("tom@example.com", "thief-password"));
    }

    [StoreFact]
    public async Task Unknown_address_answers_no_account_and_mails_nothing()
    {
        Assert.Equal("success|no account", await Server.PostAsync("ForgotPW/emailByPassword.php", ("id", "ghost@example.com")));
        Assert.Equal("success|Error : recovery", await Server.PostAsync("ForgotPW/emailByPassword.php", ("id", " ")));
        // A missing folder counts as no mail. The check covers both requests above, the unknown
        // address and the blank one, which get different replies.
        Assert.False(Directory.Exists(Outbox) && Directory.GetFiles(Outbox).Length > 0);
    }

    [StoreFact]
    public async Task Expired_link_is_refused()
    {
        await Client.NewAccountAsync("uma", "uma-password");
        // A negative lifetime makes a link expired at the moment it is issued, so the test needs
        // no waiting. The account is created before the restart and has to survive it for the mail
        // to be sent.
        await Server.RestartAsync(o => o.ResetLinkLifetime = TimeSpan.FromSeconds(-1));
        var token = await RequestLinkAsync("uma@example.com");
        Assert.Contains("expired or was already used", await SetPasswordAsync(token, "new-password", "new-password"));
        Assert.Contains("Succesfully Login!", await new GameClient(Server).LoginAsync("uma@example.com", "uma-password"));
    }

    [StoreFact]
    public async Task Wrong_passwords_lock_only_their_address_out_of_the_account_and_the_address_limit_holds()
    {
        await Server.RestartAsync(o =>
        {
            // The account limit is below the address limit so that each can be reached separately,
            // and the five-minute window is long enough that failures do not lapse during the
            // test.
            o.RateLimits = new() { PerAccount = 3, PerAddress = 6, FailureWindow = TimeSpan.FromMinutes(5) };
            o.TrustedProxies = ["127.0.0.1"];
        });
        var attacker = new GameClient(Server, "attacker", "203.0.113.7");
        var owner = new GameClient(Server, "owner", "198.51.100.2");
        await owner.SignUpAsync("vic@example.com", "vic-password", "Vic");
        // Correct passwords do not count towards the lock-out.
        for (var i = 0; i < 4; i++) Assert.Contains("Succesfully Login!", await owner.LoginAsync("vic@example.com", "vic-password"));
        for (var i = 0; i < 3; i++) Assert.Equal("success|no account", await attacker.LoginAsync("vic@example.com", "wrong-password"));
        // Even the correct password is refused after three failures, while the other address still
        // gets in on the next line. The lock therefore belongs to account and address together.
        Assert.Equal("success|Error : too many attempts", await attacker.LoginAsync("vic@example.com", "vic-password"));
        Assert.Contains("Succesfully Login!", await owner.LoginAsync("vic@example.com", "vic-password"));
        // The attacker's address still has room on other accounts until its own limit.
        Assert.Equal("success|no account", await attacker.LoginAsync("other@example.com", "pw"));
        Assert.Equal("success|no account", await attacker.LoginAsync("third@example.com", "pw"));
        // By now this address has made six tries: three wrong, one locked out and two on other
        // accounts. That reaches PerAddress = 6, so the seventh is refused although this account
        // has had no failure.
        Assert.Equal("success|Error : too many attempts", await attacker.LoginAsync("fourth@example.com", "pw"));
    }

    [StoreFact]
    public async Task Counters_are_shared_by_instances_over_one_store()
    {
        // PerAddress is set far above the number of tries made here, so a refusal can come only
        // from the account limit of 2.
        await Server.RestartAsync(o => o.RateLimits = new() { PerAccount = 2, PerAddress = 100 });
        await Client.SignUpAsync("wyn@example.com", "wyn-password", "Wyn");
        // Taking over both the data folder and the connection string lets the same body share a
        // store whichever kind is under test.
        await using var second = await DemoServer.StartAsync(o =>
        {
            o.DataFolder = Server.Options.DataFolder;
            o.PostgresConnectionString = Server.Options.PostgresConnectionString;
            o.RateLimits = Server.Options.RateLimits;
        });
        Assert.Equal("success|no account", await Client.LoginAsync("wyn@example.com", "wrong-password"));
        // One failure on each server makes two, which is the limit. With separate counters each
        // would hold 1, and the next try would still answer "no account".
        Assert.Equal("success|no account", await new GameClient(second).LoginAsync("wyn@example.com", "wrong-password"));
        Assert.Equal("success|Error : too many attempts", await new GameClient(second).LoginAsync("wyn@example.com", "wrong-password"));
        Assert.Equal("success|Error : too many attempts", await Client.LoginAsync("wyn@example.com", "wrong-password"));
        // This has to run after the last request and before the method ends, because that is when
        // the second server is disposed.
        second.Options.PostgresConnectionString = null; // the first server owns the database
    }
}
