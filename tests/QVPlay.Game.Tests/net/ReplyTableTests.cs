/*
 * Checks the word each server operation reports for a given reply, without looking at the data it
 * stores, except for one check on the account key. Each table row names an operation, a reply body
 * and the expected word, with null meaning that no word is reported. The rows go through one
 * helper that scripts the operation's path on a local server and runs the call through the rig.
 * Two further tests run the operations listed in the network failure table against HTTP errors and
 * against a port where nothing listens, and expect the same word in both situations.
 */
namespace QVPlay.Game.Tests.Net;

/// <summary>Every operation's reading of replies, against a scripted local listener: one table per grammar.</summary>
public sealed class ReplyTableTests : IDisposable
{
    readonly ScriptedServer _server = new();
    readonly NetRig _rig;

    /// <summary>
    /// The server must be listening before the rig is made, since its port is only known then. A
    /// new pair per table row keeps stored keys and lists from leaking between rows.
    /// </summary>
    public ReplyTableTests() => _rig = new NetRig(_server.Host);

    public void Dispose()
    {
        // The client side is shut down before the server, so nothing is still calling it when it
        // stops.
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Runs one table row. The order of tests decides mixed replies: "success|no account and device
    /// chk" gives "e1" for login because "no account" is tried before "device chk". A bare
    /// "success" has no second field to read, which gives the operation's short-reply word, such as
    /// "e3" for login. In the line grammar "success\nSuccesfully Music List!\n" splits into three
    /// pieces, the last one empty, so there are no records and the word is null.
    /// </summary>
    string? WordFor(string operation, string body, int status = 200)
    {
        // The path and the call come from the same table entry, so the script always sits at the
        // address the operation requests. An unscripted path would answer 404 and look like a
        // network failure.
        var (path, call) = Operations.All[operation];
        _server.Answer(path, body, status);
        return _rig.Word(call);
    }

    // Field replies: split on "|", status in field 1, tests are "contains" in the listed order.
    [Theory]
    [InlineData("login", "", "NoAnswer")]
    [InlineData("login", "failure|Succesfully Login!|K|N|x|L|x|x|x|Manager", "NoAnswer")]
    [InlineData("login", "success", "e3")]
    [InlineData("login", "success|oh no account here|x", "e1")]
    [InlineData("login", "success|no account and device chk", "e1")]
    [InlineData("login", "success|device chk", "Device Chk")]
    [InlineData("login", "success|something else", "e2")]
    [InlineData("login", "xxsuccessxx|..Succesfully Login!..|K|N|x|L|x|x|x|Manager", "Login Succesfully")]
    [InlineData("login", "success|Succesfully Login!|K|N|x|L|x|x|x", "e3")]
    [InlineData("autologin", "success|no account", "e0")]
    [InlineData("autologin", "success|Succesfully Login!|N|x|L|x|x|x|Manager", "AutoLogin Succesfully")]
    [InlineData("autologin", "success|Succesfully Login!|N|x|L|x|x|x", "e3")]
    [InlineData("autologin", "success|device chk", "Device Chk")]
    [InlineData("autologin", "success|?", "e2")]
    [InlineData("autologin", "success", "e3")]
    [InlineData("devicechk", "success|no account", "e0")]
    [InlineData("devicechk", "success|Confirm Device!", "Device Confirm")]
    [InlineData("devicechk", "success|device fail", "Device fail")]
    [InlineData("devicechk", "success|?", "e2")]
    [InlineData("devicechk", "success", "e3")]
    [InlineData("membership", "success|member and nickname", "e0")]
    [InlineData("membership", "success|nickname taken", "n0")]
    [InlineData("membership", "success|Succesfully Created User!", "Succesfully")]
    [InlineData("membership", "success|?", "e1")]
    [InlineData("membership", "success", "e2")]
    [InlineData("favorites", "success|no favorites", "e0")]
    [InlineData("favorites", "success|Success favorites!", "Success favorites")]
    [InlineData("favorites", "success|favorites fail", "favorites fail")]
    [InlineData("favorites", "success|?", "e2")]
    [InlineData("favorites", "success", "e3")]
    public void Field_replies_report_the_endpoints_words(string operation, string body, string word) =>
        Assert.Equal(word, WordFor(operation, body));

    // Line replies: split on line feeds, status in line 1, records from line 2 to the second-to-last.
    [Theory]
    [InlineData("musiclist", "", "NoAnswer")]
    [InlineData("musiclist", "success", "e1")]
    [InlineData("musiclist", "success\nno Music List\n", "m0")]
    [InlineData("musiclist", "success\nSuccesfully Music List!\n", null)]
    [InlineData("musiclist", "success\n?\n", "e0")]
    [InlineData("musiclist", "success\nSuccesfully Music List!\nS|T|A|1|2|3|4|5|6|1|2|90|x|2024/1/2|1|1|3MB|x|c|1\n", "e1")]
    [InlineData("accountmusic", "success\nno AccountMusic\n", null)]
    [InlineData("accountmusic", "success\nSuccesfully AccountMusic!\n", null)]
    [InlineData("accountmusic", "success\n?\n", "e0")]
    [InlineData("accountmusic", "success", "e1")]
    [InlineData("accountmusic", "success\nSuccesfully AccountMusic!\nS|1|2|3|4|5|6|7|8|9|10|11|12|13|14|15|16|17|18|19|20|21|22|23\n", "e1")]
    [InlineData("basicadd", "success\nAccountMusicBasic Chk!\n", "m2")]
    [InlineData("basicadd", "success\nSuccesfully Created AccountMusicBasicList!\n", null)]
    [InlineData("basicadd", "success\n?\n", "e0")]
    [InlineData("basicadd", "success", "e1")]
    [InlineData("musicadd", "success\nAccountMusic Chk!\n", "계정에 뮤직 리스트가 있습니다..")]
    [InlineData("musicadd", "success\nSuccesfully Created AccountMusicList!\n", "AccountMusic Succesfully")]
    [InlineData("musicadd", "success\n?\n", "error")]
    [InlineData("musicadd", "success", "Error2")]
    [InlineData("update", "success\nno accountMusic\n", "계정에 뮤직 리스트가 없습니다..")]
    [InlineData("update", "success\nError : insert\n", "오류")]
    [InlineData("update", "success\nSuccesfully AccountMusic Update!\n", "AccountMusic Update Succesfully")]
    [InlineData("update", "success\n?\n", "error")]
    [InlineData("update", "success", "Error2")]
    [InlineData("update8", "success\nno accountMusic\n", "뮤직이 등록되어 있지 않습니다.")]
    [InlineData("update8", "success\nSuccesfully AccountMusic Update!\n", "AccountMusic Update Succesfully")]
    [InlineData("update8", "success\nError : insert\n", "error1")]
    [InlineData("update8", "success", "Error2")]
    [InlineData("resultadd", "success\nno accountMusic\n", "계정에 뮤직 리스트가 없습니다..")]
    [InlineData("resultadd", "success\nError : insert\n", "오류")]
    [InlineData("resultadd", "success\nSuccesfully Created AccountMusicResultAddList!\n", "AccountMusic ResultAdd Succesfully")]
    [InlineData("resultadd", "success\n?\n", "error")]
    [InlineData("resultadd", "success", "Error2")]
    public void Line_replies_report_the_endpoints_words(string operation, string body, string? word) =>
        Assert.Equal(word, WordFor(operation, body));

    // An HTTP error is a network failure whatever its body says.
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void Http_errors_with_a_body_are_network_failures(int status)
    {
        // All operations share one rig here, so anything a wrongly read body stored would still be
        // there for the final check.
        foreach (var (operation, netFail) in Operations.NetFail)
        {
            // The body follows the operation's grammar and starts with "success". For login it is
            // a complete success reply with key K, so only the HTTP status can turn the result
            // into a failure.
            var body = operation is "musiclist" or "accountmusic" ? "success\nSuccesfully AccountMusic!\n" : "success|Succesfully Login!|K|N|x|L|x|x|x|M";
            Assert.Equal(netFail, WordFor(operation, body, status));
        }
        // Had the login body been read in spite of the status, its key K would be stored by now.
        Assert.False(_rig.Prefs.HasKey(PrefKeys.AccountKey));
    }

    [Fact]
    public void Network_failure_when_nothing_listens()
    {
        // A port reported as free has no listener, so the connection is refused at once instead of
        // running into the time limit.
        var closed = $"127.0.0.1:{Songdata.SongServer.FreePort()}/";
        // Overrides the address given to the rig, so the scripted server keeps running but is not
        // contacted. The words expected are those of the HTTP error test: a caller cannot tell the
        // two failures apart.
        _rig.GM.url = closed;
        foreach (var (operation, netFail) in Operations.NetFail)
            Assert.Equal(netFail, _rig.Word(Operations.All[operation].Call));
    }
}
