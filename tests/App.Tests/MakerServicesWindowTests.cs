// The maker's pages in the real window, against this test's own https server on 127.0.0.1. The app runs
// from a copy of its folder with a deployment.json beside it that names the server; the server's self-signed
// certificate is trusted by that app process alone, through its certificate file variable, so the app's
// own certificate checks stay as they are.
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.App.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so the folder, certificate, server and program copy
/// built here belong to one test and go in Dispose. A test hands the program copy and the
/// environment to AppRun.ScriptFrom, which runs the app through a list of timed steps. What the app
/// did is then read from the requests the server recorded, from a screenshot and from the log.
/// </summary>
public sealed class MakerServicesWindowTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-maker-window-" + Guid.NewGuid().ToString("N"));
    readonly X509Certificate2 certificate = MakeCertificate();
    readonly TestHttpServer server;
    readonly string program;
    readonly Dictionary<string, string?> environment;
    /// <summary>
    /// Icon paints with this colour and the screenshot check looks for it, so both must use the
    /// same value.
    /// </summary>
    static readonly Color32 IconColour = new(230, 20, 200, 255);

    public MakerServicesWindowTests()
    {
        // The server comes first because deployment.json needs its address.
        server = new TestHttpServer(Reply, certificate);
        program = Path.Combine(root, "program");
        // The copy also creates root as the parent of program, which the pem file written below
        // relies on.
        CopyFolder(AppRun.ProgramFolder, program);
        // With two dollar signs only doubled braces are filled in, so the single braces stay plain
        // JSON.
        File.WriteAllText(Path.Combine(program, "deployment.json"), $$"""
            { "makerHost": "{{server.Url("")}}", "supportRequestKey": "abcdefghij12345", "formRequestKey": "1234567890123456789012",
              "urlUnderneath": "app.example.org", "makerWebsite": "https://example.org/apps" }
            """);
        string pem = Path.Combine(root, "trusted.pem");
        // The PEM export holds the certificate without its private key, which is enough to trust
        // it.
        File.WriteAllText(pem, certificate.ExportCertificatePem());
        environment = new() { ["SSL_CERT_FILE"] = pem, ["SSL_CERT_DIR"] = root };
    }

    public void Dispose()
    {
        // The server goes before the certificate it answers with.
        server.Dispose();
        certificate.Dispose();
        // The pem file, the program copy and the rating test's data folder all lie under root, so
        // one recursive delete clears them.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Targets are matched whole, and anything else gets a 404. The feed's relative icon.png is
    /// served from the folder above EN, not from beside the feed. The third item carries the app's
    /// own name and has neither icon nor price.
    /// </summary>
    static TestHttpReply Reply(TestHttpRequest r) => r.Target switch
    {
        "/apps/php/email/v2/api.php" => TestHttpReply.Text(200, "sent"),
        "/apps/data/otherapps/v2/EN/otherappItems.json" => TestHttpReply.Text(200, """
            {"appItems":[
              {"id":"b","appInformation":{"title":"Bone Atlas","shortDescription":"The skeleton"},"appVisuals":{"iconUrl":"icon.png"},"links":{"website":"https://example.org/b"},"pricing":{"price":"free"}},
              {"id":"a","appInformation":{"title":"Muscle Atlas","shortDescription":"The muscles"},"appVisuals":{"iconUrl":"icon.png"},"links":{"website":"https://example.org/a"},"pricing":{"price":"4.99"}},
              {"id":"c","appInformation":{"title":"Jingluo Lite","shortDescription":"This app"},"links":{"website":"https://example.org/c"}}]}
            """),
        "/apps/data/otherapps/v2/icon.png" => new TestHttpReply(200, Icon(), "image/png"),
        _ => TestHttpReply.Text(404, "not here"),
    };

    /// <summary>
    /// The texture is made while a HeadlessHost exists, and the finally block ends that host even
    /// if encoding throws.
    /// </summary>
    static byte[] Icon()
    {
        var host = new HeadlessHost();
        try
        {
            var t = new Texture2D(48, 48);
            for (int x = 0; x < 48; x++) for (int y = 0; y < 48; y++) t.SetPixel(x, y, IconColour);
            return t.EncodeToPNG();
        }
        finally { host.Dispose(); }
    }

    string[] Content() => ["--content", ContentRoot()];

    /// <summary>
    /// Walks up from the test binaries to the first folder that has content/localisation below it.
    /// Past the drive's root Parent is null, which ends the loop and fails the assertion.
    /// </summary>
    static string ContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "localisation"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "content");
    }

    [SkippableFact]
    public void The_support_form_sends_and_says_so_and_other_apps_lists_the_feed_with_icons()
    {
        // The number before each step is its frame, at 60 a second: from Send at 70 to the
        // thank-you text at 160 the mail request has 1.5 s, and the feed with its icons has 100
        // frames before the screenshot.
        var run = AppRun.ScriptFrom(program, Display.Require(), null, environment, new[]
        {
            "20 clicktext More",
            "35 clicktext Support",
            "50 clickobject From",
            "52 type a@example.org",
            "60 clickobject Message",
            "62 type Hello",
            "70 clicktext Send",
            "160 clicktext Your message has been sent. Thank you!",
            "170 clicktext Ok",
            "215 clicktext More",
            "230 clicktext Other apps",
            "330 screenshot {apps}",
            "335 clicktext Muscle Atlas",
            "375 clicktext No",
            "385 quit",
        }, Content().Concat(new[] { "--size", "1440x900" }).ToArray());
        // Single also fails on a second POST, so a message sent twice is caught.
        Assert.Single(server.Requests, r => r.Target == "/apps/php/email/v2/api.php" && r.Method == "POST");
        Assert.Contains(server.Requests, r => r.Target == "/apps/data/otherapps/v2/icon.png");
        // At 900 px height the share asked for is 3,200 of 270,000 pixels, about 0.012. One icon
        // at its own 48 by 48 covers only 2,304, so a single row with an icon is not enough.
        var apps = run.Shot("apps");
        // Both rows show their icon in the left panel.
        Assert.True(apps.ShareNear(0, 0, 300, apps.Height, IconColour, 12) > 2.0 * 40 * 40 / (300.0 * apps.Height));
        Assert.DoesNotContain("abcdefghij12345", run.Log);
    }

    [SkippableFact]
    public void The_rating_prompt_appears_on_the_third_opening_after_day_four()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(data, "settings"));
        // The extra 0.1 day puts the first use 2.4 hours beyond four full days. With an
        // unspecified kind ToBinary stores the plain clock time, with no time zone conversion when
        // it is read back.
        long firstUsed = DateTime.SpecifyKind(DateTime.Now.AddDays(-4.1), DateTimeKind.Unspecified).ToBinary();
        // The stored count is 2, so the run below is the third opening. The version must be the
        // app's own for the entry to count as this version's.
        File.WriteAllText(Path.Combine(data, "settings", "versiondata.xml"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <ArrayOfVersionData xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <VersionData>
                <applicationVersion>{ApplicationState.DefaultVersion}</applicationVersion>
                <dateTime_FirstUsed>{firstUsed.ToString(CultureInfo.InvariantCulture)}</dateTime_FirstUsed>
                <timesOpened>2</timesOpened>
              </VersionData>
            </ArrayOfVersionData>
            """);
        // Here the prepared data folder is passed where the other test passes null. The check lies
        // in the clicktext step, which needs the prompt's text in the window by frame 40.
        AppRun.ScriptFrom(program, Display.Require(), data, environment, new[]
        {
            "40 clicktext Do you like Jingluo?",
            "45 quit",
        }, Content().Concat(new[] { "--size", "1280x800" }).ToArray());
    }

    static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders; otherwise it changes nothing.
        Directory.CreateDirectory(to);
        // File.Copy throws on an existing file, so the target has to be a fresh folder.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The app connects to an IP address, and that is matched against an address entry among
        // the alternative names, not a DNS name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Marked as a certificate authority, with no path length limit, so that it can stand as
        // its own trusted root.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        // Starting a day back keeps a small clock difference from making it not yet valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        // The PFX carries the private key along, so the loaded certificate still works after key
        // and made are disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }
}
