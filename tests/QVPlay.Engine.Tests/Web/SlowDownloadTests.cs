using QVPlay.Engine.Web;
using QVPlay.Testing.Server;

namespace QVPlay.Engine.Tests.Web;

[CollectionDefinition(nameof(SlowDownloadTests), DisableParallelization = true)]
public sealed class SlowDownloadCollection;

/// <summary>A server declaring much and dripping little; alone, since it counts what the whole process allocates.</summary>
[Collection(nameof(SlowDownloadTests))]
public sealed class SlowDownloadTests : WebTestBase
{
    [Fact]
    public void A_download_slower_than_the_floor_speed_ends_and_holds_only_what_arrived()
    {
        var declared = 512L * 1024 * 1024 - 1;
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = new byte[100_000], DeclaredLength = declared, PauseAfter = 1, Drip = TimeSpan.FromMilliseconds(20) });
        // a byte every 20 ms never stalls for the limit, and is far below the floor once its grace is over
        var options = new WebClientOptions { ContentFloorGrace = TimeSpan.FromSeconds(1) };
        using var client = new WebClient(_log, options: options);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        var requests = new[] { client.GetBundle(server.Url("/scene.p"), 1), client.GetTexture(server.Url("/notice.png")), client.GetAudioClip(server.Url("/a.ogg")) };

        foreach (var r in requests.Select(Wait))
        {
            Assert.True(r.IsNetworkError, r.Error);
            Assert.Contains("slower than 16 KB/s", r.Error);
        }
        // three requests declaring half a gigabyte each reserved none of it (no other test runs meanwhile)
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < declared, "memory reserved for the declared length");
    }
}
