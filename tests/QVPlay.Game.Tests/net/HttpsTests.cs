/*
 * Starts a real server with a self-made certificate and checks that the game picks https for a
 * named remote host and http for a loopback address. InitializeAsync writes the certificate file
 * and starts the server, the test sends requests through a NetRig whose web client uses Handler,
 * and DisposeAsync takes everything down. The certificate is shared by the server and by the
 * handler's check, so it has to live as long as both.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using QVPlay.Server.Hosting;
using WebClient = QVPlay.Engine.Web.WebClient;

namespace QVPlay.Game.Tests.Net;

/// <summary>A server on another host is spoken to over https only: the server's certificate option, end to end.</summary>
public sealed class HttpsTests : IAsyncLifetime
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "qvplay-https-" + Guid.NewGuid().ToString("N"));
    X509Certificate2 _certificate = null!;
    RunningServer _server = null!;

    /// <summary>
    /// The order matters: the folder must exist before the certificate is written, and the file
    /// must be there before the server starts and loads it.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=qvplay.test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("qvplay.test");
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago to a day ahead, so small clock differences do not matter.
        _certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = Path.Combine(_folder, "server.pfx");
        await File.WriteAllBytesAsync(pfx, _certificate.Export(X509ContentType.Pfx, "test pw"));
        // Port 0 lets the system choose a free port, which the test reads from BaseUri afterwards.
        _server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(_folder, "data"),
            Urls = "https://127.0.0.1:0",
            CertificatePath = pfx,
            CertificatePassword = "test pw",
            PasswordIterations = 1000,
        }, logging: static _ => { });
    }

    /// <summary>
    /// The server stops first, because its data lies in the folder that is deleted last.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _certificate.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // "qvplay.test" is this machine here; the certificate is the test's own, trusted by thumbprint only
    SocketsHttpHandler Handler(int port) => new()
    {
        ConnectCallback = async (_, ct) =>
        {
            // The requested name is ignored and the socket goes to loopback, so no name lookup is
            // needed. The request itself still names qvplay.test.
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, port, ct);
            return new NetworkStream(socket, ownsSocket: true);
        },
        SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == _certificate.GetCertHashString() },
    };

    [Fact]
    public void A_remote_host_is_reached_over_https_and_never_in_the_clear()
    {
        var port = _server.BaseUri.Port;
        using var rig = new NetRig($"qvplay.test:{port}/");
        // The replacement must be in place before the first request, or the usual client would try
        // to look up the name.
        rig.Game.Engine.SetService(new WebClient(rig.Game.Engine.Log, handler: Handler(port)));
        Assert.Equal("Succesfully", rig.Word((db, a) => db.IEServerMembership("tls@example.com", "secret pw", "Secure", "1", a)));
        Assert.Equal("Login Succesfully", rig.Word((db, a) => db.IEServerQVLogin("tls@example.com", "secret pw", a)));
        Assert.StartsWith("https://qvplay.test:", rig.DB.url.ToString());

        // the same server as this machine's loopback address is asked in the clear, which an https endpoint refuses
        rig.GM.url = $"127.0.0.1:{port}/";
        // "e4" is the login's word for a network failure, so the request got no usable answer at
        // all.
        Assert.Equal("e4", rig.Word((db, a) => db.IEServerQVLogin("tls@example.com", "secret pw", a)));
        Assert.StartsWith("http://127.0.0.1:", rig.DB.url.ToString());
    }
}
