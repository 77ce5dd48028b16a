// The working scene's selection-driven parts, headless: toolbar buttons that cannot act are unusable until
// they can, and the right panel's encyclopedia tab shows the selected point's article from a local server
// of the test's own standing in for the encyclopedia host.
using System.Text;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.App.Tests;

/// <summary>
/// Drives a headless working scene through selections and clicks on button text, stepping it after
/// each so the window can react, then reads what the window shows. The toolbar test retakes the
/// Usable snapshot after every change, because an older dictionary does not follow the buttons. The
/// encyclopedia test points the deployment settings at a local server that answers from recorded
/// files, then steps the scene until text and picture arrive or ten seconds pass.
/// </summary>
public sealed class SelectionDrivenWindowTests
{
    static readonly string[] NeedSelection = { "PreviousPart", "NextPart", "Hide", "Xray", "ShowSelection", "Isolate" };

    static SelectionObject Point(HeadlessWorkingScene w, string id) =>
        w.scene.Model!.Points.First(p => p.data.Id == id).part.GetComponent<SelectionObject>()!;

    /// <summary>
    /// Keyed by button object name: two buttons with one name would make ToDictionary throw, and a
    /// renamed button fails the lookup in the test.
    /// </summary>
    static Dictionary<string, bool> Usable(HeadlessWorkingScene w) =>
        w.scene.Window.Toolbar.GetComponentsInChildren<Button>(true).ToDictionary(b => b.name, b => b.interactable);

    [Fact]
    public void Buttons_that_act_on_the_selection_or_leave_an_isolation_are_unusable_until_they_can_act()
    {
        using var w = new HeadlessWorkingScene();
        var usable = Usable(w);
        Assert.All(NeedSelection, name => Assert.False(usable[name], name));
        Assert.False(usable["LeaveIsolation"]);
        // Needs neither a selection nor an isolation, so it shows that the toolbar as a whole is
        // not simply switched off.
        Assert.True(usable["ResetView"]);

        w.scene.Selection.manager.select(Point(w, "LU_7_L"));
        w.Step();
        usable = Usable(w);
        Assert.All(NeedSelection, name => Assert.True(usable[name], name));
        Assert.False(usable["LeaveIsolation"]);

        // An isolation fixes the selection: the selection buttons rest until it is left.
        w.ClickText("Isolate");
        w.Step(5);
        usable = Usable(w);
        Assert.True(usable["LeaveIsolation"]);
        Assert.All(NeedSelection, name => Assert.False(usable[name], name));
        w.ClickText("Leave isolation");
        w.Step(5);
        usable = Usable(w);
        Assert.False(usable["LeaveIsolation"]);
        Assert.All(NeedSelection, name => Assert.True(usable[name], name));

        w.scene.Selection.manager.DeselectCurrentSelection(true);
        w.Step();
        usable = Usable(w);
        Assert.All(NeedSelection, name => Assert.False(usable[name], name));
    }

    [Fact]
    public void The_encyclopedia_tab_shows_the_selected_points_article_from_the_configured_host()
    {
        // The file name comes from the first path segment and the kind:
        // "/en/w/api.php?...prop=extracts..." reads "en-intro.json". Its {host} marks become this
        // server's address, so links in the reply lead back here.
        string Recorded(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Recorded", name));
        // Declared before the handler because the lambda captures both variables; they must be
        // filled before the first request, which the selection and click below bring about.
        TestHttpServer? server = null;
        byte[]? png = null;
        server = new TestHttpServer(r =>
        {
            string kind = r.Target.Contains("prop=extracts") ? "intro" : r.Target.Contains("pageimages") ? "image" : "";
            if (r.Target.StartsWith("/thumb/")) return new TestHttpReply(200, png!, "image/png");
            return kind == "" ? TestHttpReply.Text(404, "")
                : TestHttpReply.Text(200, Recorded($"{r.Target.Split('/')[1]}-{kind}.json").Replace("{host}", server!.Url("")));
        });
        // Disposal runs in reverse order, so the scene is gone before the server it may still be
        // asking stops.
        using var _ = server;
        using var w = new HeadlessWorkingScene();
        // Made here in the scene's engine: the server's handlers run on other threads and must not touch one.
        png = new Texture2D(30, 20).EncodeToPNG();
        // {prefix} stays literal here, as this is not an interpolated string; the request asserted
        // below has "en" in its place.
        DeploymentSettings.Current = new DeploymentSettings { encyclopediaHost = server.Url("/{prefix}") };

        w.scene.Selection.manager.select(Point(w, "LU_7_L"));
        w.Step();
        w.ClickText("Encyclopedia");
        var page = w.scene.Encyclopedia!;
        var limit = DateTime.UtcNow.AddSeconds(10);
        // Replies arrive on other threads while the scene advances only by Step, so the loop
        // alternates stepping with a short sleep. On timeout it just ends, and the asserts below
        // report what is missing.
        while ((page.image.gottenImage == null || page.body.text.Length == 0) && DateTime.UtcNow < limit)
        {
            w.Step();
            Thread.Sleep(2);
        }
        Assert.StartsWith("The meridian system", page.body.text);
        Assert.NotNull(page.image.gottenImage);
        Assert.Contains(server.Requests, r => r.Target == "/en/w/api.php?action=query&prop=extracts&format=json&exintro=&titles=Meridian+(Chinese+medicine)");
        Assert.False(w.scene.Information!.gameObject.activeInHierarchy);
    }
}
