/*
 * Checks which client address the per-address login limit counts when a request carries an
 * X-Forwarded-For header. LoginFromAsync sends a login for an unknown account, and the reply tells
 * whether the attempt was within the limit or past it. Each test starts its own server allowing
 * two attempts per address, so the order of the logins matters.
 */
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class ForwardedAddressTests
{
    private static async Task<string> LoginFromAsync(LoopbackServer server, string forwardedFor)
    {
        // A random id for each call keeps the per-account limit out of play, so only the address
        // can cause a refusal.
        using var request = new HttpRequestMessage(HttpMethod.Post, "QV/DataBase/login.php")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["id"] = Guid.NewGuid().ToString("N") + "@example.com",
                ["pw"] = "pw",
                ["instrument"] = "piano",
                ["device"] = "d",
            }),
        };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    [Theory]
    [InlineData(true, "success|no account")]
    [InlineData(false, "success|Error : too many attempts")]
    public async Task Address_limit_uses_forwarded_address_only_from_a_trusted_proxy(bool trusted, string third)
    {
        await using var server = await DemoServer.StartAsync(o =>
        {
            o.RateLimits = new() { PerAddress = 2, PerAccount = 100 };
            if (trusted) o.TrustedProxies = ["127.0.0.1"];
        });
        Assert.Equal("success|no account", await LoginFromAsync(server, "203.0.113.1"));
        Assert.Equal("success|no account", await LoginFromAsync(server, "203.0.113.1"));
        Assert.Equal("success|Error : too many attempts", await LoginFromAsync(server, trusted ? "203.0.113.1" : "203.0.113.2"));
        Assert.Equal(third, await LoginFromAsync(server, "203.0.113.3"));
    }

    [Fact]
    public async Task Address_limit_counts_an_IPv6_network_of_slash64_as_one_address()
    {
        await using var server = await DemoServer.StartAsync(o =>
        {
            o.RateLimits = new() { PerAddress = 2, PerAccount = 100 };
            o.TrustedProxies = ["127.0.0.1"];
        });
        // The first three addresses share the 64-bit prefix 2001:db8:1:2, so the third is one too
        // many; 2001:db8:1:3 is another network and starts afresh.
        Assert.Equal("success|no account", await LoginFromAsync(server, "2001:db8:1:2::1"));
        Assert.Equal("success|no account", await LoginFromAsync(server, "2001:db8:1:2:ffff:ffff:ffff:ffff"));
        Assert.Equal("success|Error : too many attempts", await LoginFromAsync(server, "2001:db8:1:2:abcd::9"));
        Assert.Equal("success|no account", await LoginFromAsync(server, "2001:db8:1:3::1"));
        // An IPv4 client on a dual-stack socket is the same client as without it.
        Assert.Equal("success|no account", await LoginFromAsync(server, "203.0.113.5"));
        // The mapped form uses up the second of the two attempts, so the plain address is refused
        // next.
        Assert.Equal("success|no account", await LoginFromAsync(server, "::ffff:203.0.113.5"));
        Assert.Equal("success|Error : too many attempts", await LoginFromAsync(server, "203.0.113.5"));
    }
}
