/*
 * Starts the foundation services together in one scene and checks what a user would meet: a
 * counted opening, a loaded language and translated part names. Start builds a host and a scene
 * with an active part, an inactive part, a canvas and the services, steps it, and runs the
 * caller's checks before the host is disposed. The persistent folder lasts for the whole test, so
 * a second Start in the same test acts as the app's next opening. Dispose clears the static
 * references that the services leave behind.
 */
using System.IO;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>The app's start: the foundation services in a scene with the shipped tables.</summary>
public class FoundationSceneTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AppVersionDataManager.script = null;
        ApplicationEvents.script = null;
        DynamicGUIScale.dynamicGUIScale = null;
        Localization.script = null;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// The checks are passed in as a callback because scene look-ups need the host that is disposed
    /// when this method returns.
    /// </summary>
    void Start(Languages language, Action<HeadlessHost> check, bool translateAtStart = true)
    {
        using var host = new HeadlessHost();
        Application.persistentDataPath = root;
        Application.version = "3.1";
        host.LoadScene("working", _ =>
        {
            var model = new GameObject("model");
            var part = new GameObject("part");
            part.transform.SetParent(model.transform);
            part.AddComponent<TranslateSceneObject>().key = "Yes+(No)";
            var inactivePart = new GameObject("hidden part");
            inactivePart.transform.SetParent(model.transform);
            inactivePart.AddComponent<TranslateSceneObject>().key = "quit";
            // The part is switched off before any frame has run, so its own start has not happened
            // and only the scene-wide pass can rename it.
            inactivePart.SetActive(false);

            var canvas = new GameObject("canvas");
            canvas.AddComponent<CanvasScaler>();
            FoundationSceneBuilder.AddFoundationServices(new GameObject("services"), canvas, new FoundationSettings { language = language, translateSceneObjectsAtStart = translateAtStart });
        });
        host.Step(3);
        check(host);
    }

    [Fact]
    public void Start_counts_the_opening_loads_the_language_and_renames_parts()
    {
        Start(Languages.dutch, host =>
        {
            Assert.Equal(1, AppVersionDataManager.Instance()!.GetTimesThisVersionOpened());
            // The key "Yes+(No)" comes out as "Ja (Nee)"; finding an object by that name proves
            // that the part was renamed in the scene.
            Assert.NotNull(GameObject.Find("Ja (Nee)"));
            // The key is given in capitals while the part uses "quit", so the look-up must ignore
            // case.
            Assert.Equal("Afsluiten", Localization.LocalizeKey("QUIT"));
            Assert.True(ApplicationEvents.Instance()!.isInitialized);
            Assert.NotEqual(Vector2.zero, DynamicGUIScale.Instance()!.GetComponent<CanvasScaler>()!.referenceResolution);
        });
        // Read after the host is disposed, so the count is known to be on disk for the next start.
        Assert.Contains("<timesOpened>1</timesOpened>", File.ReadAllText(Path.Combine(root, "settings", "versiondata.xml")));

        Start(Languages.english, host =>
        {
            // The same folder and the same version "3.1" raise the existing record from 1 to 2,
            // while the language follows the new setting.
            Assert.Equal(2, AppVersionDataManager.Instance()!.GetTimesThisVersionOpened());
            Assert.NotNull(GameObject.Find("Yes (No)"));
        });
    }

    [Fact]
    public void Inactive_parts_are_renamed_by_the_scene_wide_pass()
    {
        Start(Languages.english, host =>
        {
            // GameObject.Find skips inactive objects, so the part is found through its component
            // with inactive ones included, and by key because its name is what changes.
            var hidden = Object.FindObjectsOfType<TranslateSceneObject>(true).Single(t => t.key == "quit");
            Assert.Equal("Quit", hidden.gameObject.name);
        });
    }

    [Fact]
    public void Without_the_start_pass_an_inactive_part_is_renamed_when_it_first_starts()
    {
        Start(Languages.english, host =>
        {
            var hidden = Object.FindObjectsOfType<TranslateSceneObject>(true).Single(t => t.key == "quit");
            Assert.Equal("hidden part", hidden.gameObject.name);
            hidden.gameObject.SetActive(true);
            // Activation alone does not run a component's start; that comes with the next frame,
            // so the name is checked after this step.
            host.Step();
            Assert.Equal("Quit", hidden.gameObject.name);
        }, translateAtStart: false);
    }
}
