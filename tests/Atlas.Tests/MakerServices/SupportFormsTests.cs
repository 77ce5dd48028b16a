// The support e-mail and subscription screens against the tests' own https server: what is checked before
// anything is sent, the fields as the server receives them, and what each reply shows.
using System.Net;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.MakerServices;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.Atlas.Tests.MakerServices;

/// <summary>
/// Each test sets the server's reply where one is needed, fills a form through Support or
/// Subscription, submits it and steps frames until the outcome shows. The popup is read as its
/// translation key, the overlay through Loading, and the request through Received, which Fields
/// turns back into ordered name and value pairs. Replies have to be registered before submitting,
/// as an unregistered path gets a 404. Tests of refused input check that the server's whole request
/// list is empty, so a request to any path would fail them.
/// </summary>
public sealed class SupportFormsTests : IDisposable
{
    readonly MakerScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Splitting comes before decoding, so an encoded '&amp;' or '=' inside a value stays in it.
    /// The result is a list because the order of fields is tested; a part without '=' would throw.
    /// </summary>
    static List<KeyValuePair<string, string>> Fields(TestHttpRequest r) => r.BodyText.Split('&')
        .Select(f => f.Split('=', 2)).Select(p => new KeyValuePair<string, string>(WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p[1]))).ToList();

    /// <summary>
    /// The title stays empty, and the message field accepts several lines so that a test can send a
    /// line break.
    /// </summary>
    EmailSupport Support(string from, string message)
    {
        var go = new GameObject("support");
        var form = go.AddComponent<EmailSupport>();
        form.fromEmail = s.canvas.AddInputField("from");
        form.message = s.canvas.AddInputField("message", lineType: InputField.LineType.MultiLineNewline);
        form.title = s.canvas.AddInputField("title");
        form.fromEmail.text = from;
        form.message.text = message;
        return form;
    }

    /// <summary>
    /// The second row carries a line break and another mail header inside the address, and the
    /// address is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("not an address", "", "emailAdresNotValid")]   // the address is checked first, even without a message
    [InlineData("a@example.org\r\nBcc: b@example.org", "hi", "emailAdresNotValid")]
    [InlineData("a@example.org", "", "emailMessageRequired")]
    public void A_support_form_that_fails_its_checks_says_why_and_sends_nothing(string from, string message, string key)
    {
        Support(from, message).SendMail();
        s.host.Step(3);
        Assert.Equal(key, s.Message);
        Assert.Empty(s.maker.server.Requests);
    }

    [Theory]
    [InlineData("host")]
    [InlineData("key")]
    public void Without_a_host_or_key_the_support_form_is_not_configured(string missing)
    {
        // Settings() builds a new object on each call, so blanking one value here leaves the other
        // as it was.
        var settings = s.maker.Settings();
        if (missing == "host") settings.makerHost = ""; else settings.supportRequestKey = "";
        DeploymentSettings.Current = settings;
        Support("a@example.org", "hello").SendMail();
        s.host.Step(3);
        Assert.Equal(EmailSupport.NotConfiguredKey, s.Message);
        // The early exit must not leave the overlay covering the screen.
        Assert.False(s.Loading);
        Assert.Empty(s.maker.server.Requests);
    }

    [Fact]
    public void A_sent_message_arrives_in_field_order_escaped_with_its_lines_and_empties_the_form()
    {
        s.maker.replies[EmailSupport.ApiPath] = _ => TestHttpReply.Text(200, "ok");
        var form = Support("a@example.org", "line one\n<script>two</script>");
        int sent = 0;
        form.OnSuccesfullSend.AddListener(() => sent++);
        form.SendMail();
        // Checked before any frame is stepped: SendMail raises the overlay itself, before a reply
        // can be handled.
        Assert.True(s.Loading);
        Assert.True(s.Until(() => s.Message != null));
        // Two more frames let the work that follows the popup finish before the overlay, event and
        // fields are checked.
        s.host.Step(2);
        Assert.Equal("supportEmailSend", s.Message);
        Assert.False(s.Loading);
        Assert.Equal(1, sent);
        // Joining the three texts checks in one comparison that all are empty.
        Assert.Equal("", form.message!.text + form.fromEmail!.text + form.title!.text);

        var fields = Fields(Assert.Single(s.maker.Received(EmailSupport.ApiPath)));
        // The checks below pick fields by index, so this order has to hold first.
        Assert.Equal(new[] { "hash", "subject", "action", "urlUnderneath", "replyToEmail", "message" }, fields.Select(f => f.Key));
        // The proof is the MD5 of the address followed directly by the key. The key itself must
        // not appear in any field, which the last check of this test confirms.
        Assert.Equal(Md5_C.Md5Sum("a@example.org" + MakerServer.SupportKey), fields[0].Value);
        Assert.Equal("support", fields[2].Value);
        Assert.Equal("app.example.org", fields[3].Value);
        // The user's text is HTML-escaped while its line break becomes a real <br>; escaping after
        // that replacement would have turned the <br> into text as well. Only the end is compared,
        // as other content comes before the message.
        Assert.EndsWith("<b>message: </b><br>line one<br>&lt;script&gt;two&lt;/script&gt;", fields[5].Value);
        Assert.DoesNotContain(MakerServer.SupportKey, string.Join("&", fields.Select(f => f.Value)));
    }

    /// <summary>
    /// Status and body must both be right: a 500 fails even with "ok", and a 200 fails with another
    /// body or an empty one.
    /// </summary>
    [Theory]
    [InlineData(500, "ok")]
    [InlineData(200, "hash failed")]
    [InlineData(200, "")]
    public void A_support_reply_that_fails_keeps_what_the_user_wrote(int status, string body)
    {
        s.maker.replies[EmailSupport.ApiPath] = _ => TestHttpReply.Text(status, body);
        var form = Support("a@example.org", "please help");
        form.SendMail();
        Assert.True(s.Until(() => s.Message != null));
        s.host.Step(2);
        Assert.Equal("emailDeliveryFailed", s.Message);
        Assert.False(s.Loading);
        // The text stays in the form so that the user can try again without retyping it.
        Assert.Equal("please help", form.message!.text);
    }

    SubscribeQuorvane Subscription(string address, bool tester, bool newsletter)
    {
        var form = new GameObject("subscribe").AddComponent<SubscribeQuorvane>();
        form.emailAdress = s.canvas.AddInputField("address");
        form.emailAdress.text = address;
        form.subscribeAppTester = tester;
        form.subscribeNewsLetter = newsletter;
        return form;
    }

    /// <summary>
    /// The reply is compared exactly and by case, so "succes" with a single final s is the word the
    /// server must send and "Succes" is an error. With neither list chosen, even that reply shows
    /// no popup and raises no event.
    /// </summary>
    [Theory]
    [InlineData("succes", true, false, "appTesterSubscribed", true)]
    [InlineData("succes", false, true, "newsLetterSubscribed", true)]
    [InlineData("succes", true, true, "appTesterSubscribed", true)]     // asks for the newsletter, names the tester
    [InlineData("succes", false, false, null, false)]
    [InlineData("emailAlreadyUsed", false, true, "emailAdresAlreadyExists", false)]
    [InlineData("something else", false, true, "generalErrorWWW", false)]
    [InlineData("hash failed", false, true, "generalErrorWWW", false)]
    [InlineData("Succes", false, true, "generalErrorWWW", false)]
    public void Subscription_replies_show_their_popup(string reply, bool tester, bool newsletter, string? key, bool succeeded)
    {
        s.maker.replies[SubscribeQuorvane.SubscribePath] = _ => TestHttpReply.Text(200, reply);
        var form = Subscription("a@example.org", tester, newsletter);
        int events = 0;
        form.OnSubscribedSuccesfully.AddListener(() => events++);
        form.Subscribe();
        // One row never shows a popup, so the wait cannot be for a message. The request alone
        // could be recorded before its reply is handled, hence the check that the overlay is gone
        // too.
        Assert.True(s.Until(() => s.maker.Received(SubscribeQuorvane.SubscribePath).Length == 1 && !s.Loading));
        s.host.Step(3);
        // A null key means that no popup is shown.
        Assert.Equal(key, s.Message);
        Assert.Equal(succeeded ? 1 : 0, events);
    }

    [Fact]
    public void A_subscription_sends_its_fields_in_order_with_a_fresh_code_and_the_same_proof()
    {
        s.maker.replies[SubscribeQuorvane.SubscribePath] = _ => TestHttpReply.Text(200, "succes");
        var form = Subscription("a@example.org", false, true);
        form.Subscribe();
        // The first subscription must be finished before the second starts, so that the two
        // requests stay apart and in order.
        Assert.True(s.Until(() => s.maker.Received(SubscribeQuorvane.SubscribePath).Length == 1 && !s.Loading));
        form.Subscribe();
        Assert.True(s.Until(() => s.maker.Received(SubscribeQuorvane.SubscribePath).Length == 2 && !s.Loading));

        var sent = s.maker.Received(SubscribeQuorvane.SubscribePath).Select(Fields).ToArray();
        Assert.Equal(new[] { "subscribeToType", "email", "appname", "device", "language", "subscribedFrom", "appNameEmails",
            "activationCode", "unsubscribeURL", "hash", "name", "sex", "dateOfBirth", "interests", "subscribedFromPlatform" },
            sent[0].Select(f => f.Key));
        var first = sent[0].ToDictionary(f => f.Key, f => f.Value);
        var second = sent[1].ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("newsletter", first["subscribeToType"]);
        Assert.Equal("appsku", first["subscribedFrom"]);
        Assert.Equal(s.maker.Host + SubscribeQuorvane.UnsubscribePath, first["unsubscribeURL"]);
        Assert.Equal(Md5_C.Md5Sum("a@example.org" + MakerServer.FormKey), first["hash"]);
        // The hash depends only on the address and the key, so it repeats for the same address,
        // while the activation code is made anew for each request.
        Assert.Equal(first["hash"], second["hash"]);
        Assert.NotEqual(first["activationCode"], second["activationCode"]);
        // The code is 32 lower-case hexadecimal digits, without dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", first["activationCode"]);
    }

    [Fact]
    public void An_invalid_subscription_address_shows_the_overlay_then_hides_it_and_sends_nothing()
    {
        var form = Subscription("nope", false, true);
        form.Subscribe();
        // Read before any frame is stepped, since the overlay is already gone again three frames
        // later.
        Assert.Equal("loadingSubscription", s.popups.loadingManager.loadingSubText!.text);
        s.host.Step(3);
        Assert.False(s.Loading);
        Assert.Equal("emailAdresNotValid", s.Message);
        Assert.Empty(s.maker.server.Requests);
    }
}
