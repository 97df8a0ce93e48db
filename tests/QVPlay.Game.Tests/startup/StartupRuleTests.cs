/*
 * Checks small start-up rules as plain calls with no game host: address validation, reading the
 * store address file, choosing the server, and picking first-run language and texts. Most are
 * tables of input and expected result, so a new case is usually one more row.
 */
using QVPlay.Engine.Platform;

namespace QVPlay.Game.Tests.Startup;

/// <summary>The start-up's small rules: the e-mail pattern, the store address file, the server choice and the first-run texts.</summary>
public sealed class StartupRuleTests
{
    /// <summary>
    /// Letters outside ASCII are accepted, in the last label too. The long row nearly matches and
    /// fails at its final digit, so a pattern prone to heavy backtracking would stall here.
    /// </summary>
    [Theory]
    [InlineData("hana@example.jp", true)]
    [InlineData("first.last+tag@mail.example.com", true)]
    [InlineData("Hana@example.jp", false)] // case-sensitive: a capital is refused
    [InlineData("hana@example.j1", false)] // the last label ends in a letter
    [InlineData("hana@example", false)]
    [InlineData("hana example@x.jp", false)]
    [InlineData("한글@예시.한국", true)]
    [InlineData("", false)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa@a.aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa1", false)] // long tail that backtracks
    public void The_mail_pattern(string address, bool ok) => Assert.Equal(ok, MailValidator.IsMatch(address));

    /// <summary>
    /// The desktop address is the third line, trimmed of blanks and "\r". A missing or empty line,
    /// or a scheme other than http or https, gives null.
    /// </summary>
    [Theory]
    [InlineData("https://a.example\nhttps://i.example\nhttps://desk.example/get\n", "https://desk.example/get")]
    [InlineData("https://a.example\r\nhttps://i.example\r\n  http://desk.example  \r\n", "http://desk.example")]
    [InlineData("https://a.example\n", null)] // one line: nothing for the desktop
    [InlineData("https://a.example\nhttps://i.example\n\n", null)]
    [InlineData("a\nb\nfile:///etc/passwd", null)]
    [InlineData("a\nb\njavascript:alert(1)", null)]
    [InlineData("", null)]
    public void The_desktop_line_of_the_store_address_file(string file, string? expected) => Assert.Equal(expected, UpdateUrl.Pick(file));

    /// <summary>
    /// A stored loopback address that is not the alternative counts as the built-in server and
    /// takes its current port, so 4000 becomes 5000. A match with the alternative wins over that
    /// rule, and an unknown address is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:4000/", "127.0.0.1:5000", "remote.example:80", "127.0.0.1:5000/")] // the built-in server moved
    [InlineData("remote.example:80/", "127.0.0.1:5000", "remote.example:80", "remote.example:80/")]
    [InlineData("127.0.0.1:8080/", "127.0.0.1:5000", "127.0.0.1:8080", "127.0.0.1:8080/")] // a local alternative stays
    [InlineData("old.example/", "127.0.0.1:5000", "remote.example:80", "old.example/")]
    public void A_stored_server_follows_the_built_in_one(string stored, string main, string alternative, string expected)
    {
        var hosts = new ServerHosts(main, alternative);
        // ChoiceOf classifies the stored address, and Url turns that choice back into an address,
        // using the stored text where neither host fits.
        Assert.Equal(expected, hosts.Url(hosts.ChoiceOf(stored), stored));
    }

    /// <summary>
    /// Chinese without a script is treated as Simplified, and a device language with no entry falls
    /// back to index 1.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.French, 1)]
    [InlineData(DeviceLanguage.Chinese, 2)]
    [InlineData(DeviceLanguage.ChineseSimplified, 2)]
    [InlineData(DeviceLanguage.ChineseTraditional, 3)]
    [InlineData(DeviceLanguage.Japanese, 4)]
    [InlineData(DeviceLanguage.Other, 1)]
    public void The_first_run_language_follows_the_device(DeviceLanguage device, int index) => Assert.Equal(index, FirstRunTexts.IndexFor(device));

    [Fact]
    public void The_storage_notice_names_the_flavour_in_each_language_s_grammar()
    {
        // The Korean object particle depends on the final sound of the name before it: 를 after
        // Piano, 을 after Drum. The name therefore can't simply be swapped inside one fixed
        // sentence.
        Assert.EndsWith("QVPlay Smart Piano를 하실 수 없습니다.", FirstRunTexts.StorageNotice(0, piano: true));
        Assert.EndsWith("QVPlay Smart Drum을 하실 수 없습니다.", FirstRunTexts.StorageNotice(0, piano: false));
        Assert.EndsWith("、QVPlay Smart Drum はご利.", FirstRunTexts.StorageNotice(4, piano: false));
        Assert.EndsWith("maka QVPlay Smart Piano tidak dapat dimainkan.", FirstRunTexts.StorageNotice(8, piano: true));
        // 42 is no valid language index; it must still give a usable notice and not throw.
        foreach (var language in new[] { 1, 2, 3, 6, 9, 42 })
            Assert.EndsWith("QVPlay Smart Piano.", FirstRunTexts.StorageNotice(language, piano: true));
        // The two confirm labels differ in spacing, one blank here and two in the next, so they
        // are separate texts.
        Assert.Equal("確 認", FirstRunTexts.ConfirmLabel(3));
        Assert.Equal("確  認", FirstRunTexts.LanguageOk(3));
        Assert.Equal("Reading Setting Language.", FirstRunTexts.WaitMessage(12));
        // Ten different names; a duplicated entry would lower the count.
        Assert.Equal(10, FirstRunTexts.LanguageNames.Distinct().Count());
    }
}
