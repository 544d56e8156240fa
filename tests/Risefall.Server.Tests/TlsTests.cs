/*
 * Starts real leaderboard servers in this process to test which listening addresses are accepted
 * and how https is served. The first test writes a self-signed certificate and its key beside a
 * temporary SQLite database, starts the server on a free port and signs in through the game's own
 * client. The second only builds the server from command-line options and looks at whether
 * building throws. Both get their database path from TestStorage.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Risefall.Social;

namespace Risefall.Server.Tests;

/// <summary>Where the server listens: https with a certificate and key file, plain http only on loopback.</summary>
public sealed class TlsTests
{
    [Fact]
    public async Task WithACertificateAndKeyTheServerAnswersOverHttpsOnly()
    {
        await using var storage = await TestStorage.Make("sqlite");
        var folder = Path.GetDirectoryName(storage.SqlitePath)!;
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // The client connects to an IP address rather than a host name, so the address goes into
        // the certificate as an alternative name of the IP kind.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var options = storage.Options();
        options.Urls = "https://127.0.0.1:0";
        options.CertificateFile = Path.Combine(folder, "server.crt");
        options.KeyFile = Path.Combine(folder, "server.key");
        await File.WriteAllTextAsync(options.CertificateFile, certificate.ExportCertificatePem());
        await File.WriteAllTextAsync(options.KeyFile, key.ExportPkcs8PrivateKeyPem());

        await using var app = await LeaderboardServer.Build(options, logging => logging.ClearProviders());
        await app.StartAsync();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // StartAsync has bound it.
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
        Assert.Equal("https", address.Scheme);
        // The client trusts exactly this certificate and finds it on the other end.
        X509Certificate2? seen = null;
        using var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, _) =>
        {
            // Kept as a separate certificate object so that the test can compare its thumbprint
            // after the handshake, when the callback has returned.
            seen = cert is null ? null : new X509Certificate2(cert);
            return cert is not null && cert.GetCertHashString() == certificate.GetCertHashString();
        };
        using var client = new HttpGameBackend(address, TimeSpan.FromSeconds(10), handler);
        var me = await client.SignIn(TestServer.Secret(1));
        Assert.Equal(me.PlayerId, (await client.GetProfile(me)).PlayerId);
        Assert.Equal(certificate.Thumbprint, seen!.Thumbprint);
        // Plain http to the same port gets no answer from the game's API.
        using var plain = new HttpClient { BaseAddress = new UriBuilder(address) { Scheme = "http" }.Uri, Timeout = TimeSpan.FromSeconds(10) };
        // Changing only the scheme keeps the port. A broken connection throws by itself and
        // EnsureSuccessStatusCode turns an error status into an exception, so either outcome
        // passes and only a successful answer fails.
        var answer = await Record.ExceptionAsync(async () => (await plain.GetAsync("health")).EnsureSuccessStatusCode());
        Assert.NotNull(answer);
        await app.StopAsync();
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080", null, "plain http")]
    [InlineData("http://*:5080", null, "plain http")]
    [InlineData("https://127.0.0.1:5443", null, "needs --cert and --key")]
    [InlineData("http://127.0.0.1:0", null, null)]
    [InlineData("http://0.0.0.0:0", "--allow-plain-http", null)]
    public async Task PlainHttpLeavesTheLoopbackAddressOnlyWhenToldTo(string urls, string? flag, string? refusal)
    {
        await using var storage = await TestStorage.Make("sqlite");
        var options = ServerOptions.Parse(flag is null ? ["--urls", urls, "--db", storage.SqlitePath!] : ["--urls", urls, "--db", storage.SqlitePath!, flag]);
        // Building is enough to provoke a refusal. The server isn't started, so the fixed ports in
        // the cases aren't bound. Parsing stays outside the recorded call, so an exception from
        // there fails the test instead of counting as a refusal.
        var built = await Record.ExceptionAsync(async () =>
        {
            await using var app = await LeaderboardServer.Build(options, logging => logging.ClearProviders());
        });
        if (refusal is null)
        {
            Assert.Null(built);
        }
        else
        {
            // IsType wants exactly FormatException, not a subclass, and the message must hold the
            // case's fragment.
            Assert.Contains(refusal, Assert.IsType<FormatException>(built).Message);
        }
    }
}
