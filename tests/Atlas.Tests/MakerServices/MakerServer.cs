// The maker's host as the tests stand it up: the web tests' local server on 127.0.0.1, speaking https with a
// self-signed certificate that only this test process trusts (the app's certificate checks stay on), and
// deployment settings pointing the maker's services at it.
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Jingluo.Atlas.Foundation;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.Atlas.Tests.MakerServices;

sealed class MakerServer : IDisposable
{
    public const string SupportKey = "abc123def456ghi", FormKey = "1234567890123456789012";
    static readonly Lazy<X509Certificate2> Trusted = new(MakeCertificate);

    /// <summary>A client that trusts what the system trusts and this process's own server certificate, by
    /// its exact bytes; the tests hand it to the engine, the app never has one.</summary>
    public static readonly Lazy<HttpClient> TrustingClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        SslOptions = new System.Net.Security.SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                errors == System.Net.Security.SslPolicyErrors.None
                || (errors == System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors && certificate != null
                    && certificate.GetRawCertData().AsSpan().SequenceEqual(Trusted.Value.RawData)),
        },
    }) { Timeout = Timeout.InfiniteTimeSpan });

    /// <summary>Points the engine's web requests through the trusting client, with a bounded wait.</summary>
    public static void Use(HeadlessHost host, double timeoutSeconds = 3)
    {
        var settings = host.Service<Jingluo.Engine.WebRequestSettings>();
        settings.client = TrustingClient.Value;
        settings.timeoutSeconds = timeoutSeconds;
    }

    public readonly TestHttpServer server;
    public readonly ConcurrentDictionary<string, Func<TestHttpRequest, TestHttpReply>> replies = new();

    public MakerServer(X509Certificate2? certificate = null)
    {
        server = new TestHttpServer(r => replies.TryGetValue(r.Target.Split('?')[0], out var reply) ? reply(r) : TestHttpReply.Text(404, "not here"),
            certificate ?? Trusted.Value);
    }

    public string Host => server.Url("");

    public DeploymentSettings Settings() => new()
    {
        makerHost = Host,
        supportRequestKey = SupportKey,
        formRequestKey = FormKey,
        urlUnderneath = "app.example.org",
        supportEmailAddress = "support@example.org",
        makerWebsite = "https://maker.example.org/apps",
    };

    public TestHttpRequest[] Received(string path) => server.Requests.Where(r => r.Target.Split('?')[0] == path).ToArray();

    /// <summary>A self-signed certificate for 127.0.0.1 and localhost.</summary>
    public static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        // Through PKCS#12 so the server can use the private key on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public void Dispose() => server.Dispose();
}
