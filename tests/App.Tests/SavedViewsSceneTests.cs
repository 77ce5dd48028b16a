// Saved views over the working scene built headless from the shipped content: every material a part can
// show is restorable under a name of its own, and a coloured, hidden, x-rayed and selected view comes back.
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

/// <summary>
/// Saves a view of the working scene, disturbs the scene and checks that applying the view brings
/// everything back. xUnit makes a new instance for each test, so each one has its own host, scene
/// and temporary data folder, set up in the constructor and torn down in Dispose. Look turns a
/// renderer into one line of text, and lists of those lines taken before and after are compared.
/// Both tests rest on the save component's mat_ref list: the first checks that it covers the
/// materials in use, and Look names a material by its own name only if the list holds it.
/// </summary>
public sealed class SavedViewsSceneTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly WorkingScene scene;
    readonly string data = Path.Combine(Path.GetTempPath(), "jingluo-views-" + Guid.NewGuid().ToString("N"));

    public SavedViewsSceneTests()
    {
        Directory.CreateDirectory(data);
        // Set before the build, so code that reads the path while the scene is made already sees
        // this test's folder.
        Application.persistentDataPath = data;
        scene = WorkingScene.Build(new WorkingSceneOptions());
        host.Step(3);
    }

    public void Dispose()
    {
        host.Dispose();
        // The host goes first, then its files. A folder that cannot be deleted because of an
        // IOException is left behind instead of failing the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Collected anew on each access and in hierarchy order, so two snapshots can be compared entry
    /// by entry.
    /// </summary>
    List<Renderer> Covered => scene.Model!.Root.GetChildren(true).Select(g => g.GetComponent<Renderer>()).OfType<Renderer>().ToList();

    [Fact]
    public void Every_material_a_part_can_show_is_restorable_under_a_name_of_its_own()
    {
        var list = scene.SavedViews!.save.mat_ref;
        Assert.Equal(list.Count, list.Select(m => m.name).Distinct().Count());
        Assert.False(host.Log.Any(e => e.message.Contains("restorable materials are named")), "two restorable materials share a name");
        var menu = DisplaySettingsManager.Instance()!;
        // Joins what the renderers show now with what they could show later: the highlight, the
        // x-ray material, the colorized set and the result of each menu item's colourOf for the
        // objects two levels and deeper under its showHide. OfType drops null results.
        var shown = Covered.Select(r => r.sharedMaterial!)
            .Append(scene.Selection.manager.selectionMaterial!)
            .Append(SelectionObjectExtended_Manager.Instance()!.xrayMaterial!)
            .Concat(menu.colorizedMaterials)
            .Concat(menu.currentDisplaySettings.Where(i => i.colourOf != null)
                .SelectMany(i => i.showHide.GetChildren().SelectMany(g => g.GetChildren(true)).Select(g => i.colourOf!(g)))
                .OfType<Material>());
        foreach (var m in shown.Distinct()) Assert.True(list.Contains(m), "not restorable: " + m.name);
        // Every covered object has an identity, so nothing is left out of a view.
        Assert.All(scene.Model!.Root.GetChildren(true), g => Assert.False(string.IsNullOrEmpty(g.GetComponent<ObjectID>()?.id), g.name));
    }

    [Fact]
    public void A_coloured_view_with_a_hidden_an_xrayed_and_a_selected_point_comes_back_exactly()
    {
        var menu = DisplaySettingsManager.Instance()!;
        menu.setItem(SystemSettingType.colorized, menu.currentDisplaySettings.First(i => i.settingName == "body"), false);
        menu.setItem(SystemSettingType.colorized, menu.currentDisplaySettings.First(i => i.settingName == "Meridians"), false);
        host.Step(3);
        var manager = scene.Selection.manager;
        SelectionObject Point(string name) => scene.Model!.Points.First(p => p.part.name == name).part.GetComponent<SelectionObject>()!;
        var hideXray = SelectionObjectExtended_Manager.Instance()!;
        // Hide and x-ray act on the current selection, so each point is selected just before its
        // call. ST 36 comes last and must be the only one still selected in the saved view.
        manager.select(Point("ST 35 Dubi"));
        hideXray.HideCurrentSelections();
        manager.select(Point("LI 4 Hegu"));
        hideXray.XrayCurrentSelections();
        manager.select(Point("ST 36 Zusanli"));
        host.Step(60);
        var before = Covered.Select(Look).ToList();
        // An unlisted material could not be restored, so finding one here fails before the save
        // and names the cause.
        Assert.DoesNotContain(before, l => l.Contains("unlisted"));
        Assert.True(scene.SavedViews!.save.SaveNow("coloured", null));

        menu.setItem(SystemSettingType.activated, menu.currentDisplaySettings.First(i => i.settingName == "body"), false);
        menu.setItem(SystemSettingType.activated, menu.currentDisplaySettings.First(i => i.settingName == "Meridians"), false);
        hideXray.UndoAllItemsNow();
        manager.select(Point("GB 34 Yanglingquan"));
        host.Step(60);
        // Proves that the changes above really altered the picture; otherwise the equality after
        // Apply would hold even if Apply did nothing.
        Assert.NotEqual(before, Covered.Select(Look).ToList());

        Assert.True(scene.SavedViews.load.Apply(state_save.getBaseFolderPath("coloured")));
        host.Step(3);
        Assert.Equal(before, Covered.Select(Look).ToList());
        // Look does not record the manager's own selection list or the menu's setting, so both are
        // checked separately.
        Assert.Equal(new[] { "ST 36 Zusanli" }, manager.currSelections.Select(p => p.name));
        Assert.Equal(SystemSettingType.colorized, menu.currentDisplaySettings.First(i => i.settingName == "body").CurrentSettingType);
    }

    /// <summary>What a renderer shows: its object's state, its material (a part selected when it was hidden
    /// shows a copy of the highlight, which counts as the highlight) and its shadows.</summary>
    string Look(Renderer r)
    {
        var part = r.GetComponent<SelectionObject>();
        var m = r.sharedMaterial;
        // Membership is tested first, so a listed material keeps its own name even if that begins
        // with the highlight's. Only an unlisted one is matched by prefix, and a missing material
        // gives "unlisted " with no name.
        string material = m != null && scene.SavedViews!.save.mat_ref.Contains(m) ? m.name
            : m != null && m.name.StartsWith(scene.Selection.manager.selectionMaterial!.name, StringComparison.Ordinal)
                ? scene.Selection.manager.selectionMaterial!.name : "unlisted " + m?.name;
        return $"{r.name} {r.gameObject.activeSelf} {material} {r.shadowCastingMode} {part?.hiddenType} {part?.isSelected}";
    }
}
