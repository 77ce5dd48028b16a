// Part identities and favourites on the small model scene: parts A, B and C carry the identities
// "id-A", "id-B", "id-C"; the favourites service, its toggle and its page are built by the scene builder.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

/// <summary>
/// Each test toggles or loads favourites, lets frames run, then compares three views of the same
/// state: the list in memory, the identities in the saved file and the events or popups sent to the
/// interface.
/// </summary>
public class FavouritesTests : IDisposable
{
    const string File = SelectionFavorites_Manager.DefaultFile;
    readonly ModelScene s = new();
    readonly FavouritesRig rig;
    /// <summary>
    /// Every value reported by OnCurrSelIsFav, in order. Both selecting a part and toggling it add
    /// an entry, so tests that compare the whole list must count the selections too.
    /// </summary>
    readonly List<bool> isFav = new();

    public FavouritesTests()
    {
        foreach (var part in new[] { s.A, s.B, s.C }) FavouritesBuilder.AddIdentity(part.gameObject, "id-" + part.name);
        rig = FavouritesBuilder.Build();
        rig.manager.OnCurrSelIsFav.AddListener(isFav.Add);
        // The first frame starts the components with the three identities already in place. Tests
        // that attach more identities afterwards call GetSceneDictionary again so the map picks
        // them up.
        s.host.Step();
    }

    public void Dispose() => s.Dispose();

    SelectionFavorites_Manager Favs => rig.manager;

    static void WriteFile(params string[] ids) => WriteRaw(xmlExtensions.SerializeXml(ids.ToList()));

    static void WriteRaw(string text)
    {
        // The file and its folders are created first, so a test can write before the service has
        // ever saved anything.
        LocalDataTools.CreateFileAndFolders_PersistantDataPath(File);
        PersistentFolder.WriteTextWithMark(File, text);
    }
    /// <summary>
    /// Reading back through the deserializer lets tests compare identities and their order instead
    /// of exact XML text.
    /// </summary>
    static List<string>? ReadFile() => xmlExtensions.DeserializeXmlFromPath<List<string>>(File);
    bool Logged(LogType type, string text) => s.host.Context.Log.Recent.Any(e => e.type == type && e.message.Contains(text));

    /// <summary>
    /// Selects the part and flips its favourite state, so the same call adds or removes depending
    /// on what was there. The change and the save are not finished when the call returns, hence the
    /// three frames.
    /// </summary>
    void Toggle(SelectionObject part)
    {
        s.Manager.select(part);
        Favs.AddOrRemoveCurrentSelectionAsFavoriteNow();
        s.host.Step(3);
    }

    [Fact]
    public void The_identity_map_walks_inactive_parts_keeps_the_first_of_a_double_and_answers_the_selection_manager()
    {
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(s.A.transform);
        FavouritesBuilder.AddIdentity(hidden, "id-hidden");
        hidden.SetActive(false);
        var twin = new GameObject("twin");
        // The twin claims an identity that B already has. The lookup must keep returning B, and
        // the rejected object is named in a warning.
        FavouritesBuilder.AddIdentity(twin, "id-B");
        var bare = new GameObject("bare");
        FavouritesBuilder.AddIdentity(bare, "id-bare");
        new GameObject("empty").AddComponent<ObjectID>();
        var map = rig.identities;
        map.GetSceneDictionary();

        Assert.True(map.GetGameobjectBasedOnID("id-hidden", out var go));
        Assert.Same(hidden, go);
        Assert.True(map.TryGetSelectionobjectBasedOnID("id-B", out var b));
        Assert.Same(s.B, b);
        Assert.True(Logged(LogType.Warning, "trying(cancelled this add) to add double key for: twin"));
        // True means that the identity is known, not that a part was found: this object has no
        // SelectionObject, so the out value is null and callers have to check it.
        Assert.True(map.TryGetSelectionobjectBasedOnID("id-bare", out var none));
        Assert.Null(none);
        Assert.False(map.TryGetSelectionobjectBasedOnID("unknown", out _));
        Assert.False(map.GetGameobjectBasedOnID("", out _));

        s.Manager.select(s.C);
        Assert.Equal("id-C", s.Manager.getSingleSelectionID(ObjectIDType.ID));
        Assert.Equal("C", s.Manager.getSingleSelectionID(ObjectIDType.Name));
    }

    [Fact]
    public void Authoring_gives_fresh_version_4_identities_only_where_missing_and_the_reset_renews_them_all()
    {
        var root = new GameObject("root");
        var plain = new GameObject("plain");
        plain.transform.SetParent(root.transform);
        var part = new GameObject("part");
        part.transform.SetParent(root.transform);
        part.AddComponent<SelectionObject>();
        part.SetActive(false);

        // This variant marks just the objects that carry a SelectionObject. The part is inactive,
        // so the walk must include inactive children as well.
        rig.identities.AddObjectsIdsCurrentSelectionOnlySelobjs(root.transform);
        Assert.Null(plain.GetComponent<ObjectID>());
        string id = part.GetComponent<ObjectID>()!.id;
        // The pattern checks a version 4 GUID in lower case: the third group starts with 4 and the
        // fourth with 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);

        rig.identities.AddObjectsIdsCurrentSelection(root.transform);
        // The broader call fills in the plain object but must leave the existing identity alone,
        // since saved files refer to parts by it.
        Assert.Equal(id, part.GetComponent<ObjectID>()!.id);
        Assert.NotEqual(id, plain.GetComponent<ObjectID>()!.id);

        rig.identities.ResetAllIdsForCurrentScene();
        Assert.NotEqual(id, part.GetComponent<ObjectID>()!.id);
        // A lies outside the root used above, which shows that the reset covers the whole scene
        // and not just one branch.
        Assert.NotEqual("id-A", s.A.GetComponent<ObjectID>()!.id);

        rig.identities.RemoveAllObjectsIdsCurrentSelection(root.transform);
        Assert.Empty(root.GetComponentsInChildren<ObjectID>(true));
    }

    [Fact]
    public void Loading_resolves_identities_in_file_order_and_keeps_unknown_ones_and_parts_that_cannot_be_selected_in_the_file()
    {
        FavouritesBuilder.AddIdentity(new GameObject("bare"), "id-bare");
        rig.identities.GetSceneDictionary();
        WriteFile("id-C", "unknown", "id-bare", "unknown", "id-A", "id-C");
        Favs.LoadCurrentFavoriteSelectionsFromXml();
        // Six entries give three favourites. "unknown" is not in the map, "id-bare" is in it but
        // has no SelectionObject, and the repeated C is kept twice at this stage.
        Assert.Equal(new[] { s.C, s.A, s.C }, Favs.favoriteSelections);

        // The same part listed twice goes with one removal, and the file then holds what is left: identities
        // this scene cannot show (a newer content version's, a part without a selection) are kept.
        Toggle(s.C);
        Assert.Equal(new[] { s.A }, Favs.favoriteSelections);
        // Favourites that resolve are written first, then the identities that did not, each once:
        // the two "unknown" entries become one.
        Assert.Equal(new[] { "id-A", "unknown", "id-bare" }, ReadFile());
        // Loading reports nothing here as no part is selected. The true comes from selecting C
        // while it is a favourite, the false from its removal.
        Assert.Equal(new[] { true, false }, isFav);
    }

    /// <summary>
    /// id-A belongs to a part in the scene, so a partial read would show up as a favourite. One row
    /// lacks its closing root tag, and the last would give id-A if its entity were expanded; both
    /// must yield an empty list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<ArrayOfString><string>id-A</string>")]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e \"id-A\">]><ArrayOfString><string>&e;</string></ArrayOfString>")]
    public void An_unreadable_file_gives_no_favourites_and_no_crash(string content)
    {
        WriteRaw(content);
        Favs.LoadCurrentFavoriteSelectionsFromXml();
        Assert.Empty(Favs.favoriteSelections);
        // Showing the favourites after the failed load must cope with the empty list too and not
        // bring anything back.
        Favs.DisplayFavorites();
        Assert.Empty(Favs.favoriteSelections);
    }

    [Fact]
    public void Adding_reports_the_favourite_before_the_file_is_written_and_every_later_selection_reports_it_again()
    {
        // Starts as true so that the check fails if no event arrives at all. Each event overwrites
        // it, and the last one, sent for the add, must still find no file.
        bool writtenWhenReported = true;
        Favs.OnCurrSelIsFav.AddListener(_ => writtenWhenReported = PersistentFolder.FileExists(File));
        Favs.showNotificationOnAddRemoveFavSel = true;

        Toggle(s.A);
        Assert.False(writtenWhenReported);
        Assert.Equal(new[] { "id-A" }, ReadFile());
        Assert.Contains("information|A has been added to your favorite selections", s.popups.shown);

        isFav.Clear();
        s.Manager.select(s.B);
        s.Manager.select(s.A);
        // Selecting alone is enough to report the state again, without a toggle or a frame in
        // between: B is not a favourite, A is.
        Assert.Equal(new[] { false, true }, isFav);

        Toggle(s.A);
        // Removing the last favourite leaves a file with an empty list; the file is not deleted.
        Assert.Equal(new string[0], ReadFile());
        Assert.Contains("information|A has been removed from your favorite selections", s.popups.shown);
    }

    [Fact]
    public void Parts_sharing_an_object_name_are_favourites_together_and_go_together()
    {
        // Favourites are matched by object name, not by identity. With C renamed to "A", the file
        // lists only id-A, yet C counts as a favourite.
        s.C.name = "A";
        WriteFile("id-A");
        Favs.LoadCurrentFavoriteSelectionsFromXml();
        s.Manager.select(s.C);
        Assert.True(Favs.IsCurrSelectionFavorite());

        WriteFile("id-C", "id-B", "id-A");
        Favs.LoadCurrentFavoriteSelectionsFromXml();
        Toggle(s.A);
        // Toggling A removes each entry named "A", which takes C out along with it, so that only B
        // is left in memory and in the file.
        Assert.Equal(new[] { s.B }, Favs.favoriteSelections);
        Assert.Equal(new[] { "id-B" }, ReadFile());
    }

    [Fact]
    public void A_toggle_keeps_what_another_copy_of_the_app_added_or_removed_in_the_file_meanwhile()
    {
        rig.identities.GetSceneDictionary();
        Toggle(s.A);
        // The other copy, on the same data folder, adds B.
        WriteFile("id-A", "id-B");
        // The toggle is applied to the list as the file holds it now, not to the one in memory.
        // This copy knew just A, yet B survives and C is added at the end.
        Toggle(s.C);
        Assert.Equal(new[] { "id-A", "id-B", "id-C" }, ReadFile());
        // It removes A: removing B here does not bring A back from this copy's memory.
        WriteFile("id-B", "id-C");
        Toggle(s.B);
        Assert.Equal(new[] { "id-C" }, ReadFile());
        Assert.Equal(new[] { s.C }, Favs.favoriteSelections);
        // Both copies add A: the star here still showed it off, and it is kept once.
        WriteFile("id-C", "id-A");
        // Whether a toggle adds or removes follows from what this copy showed before it. A showed
        // as off, so this is an add; the file already has it, so the list stays C, A and the star
        // ends up on.
        Toggle(s.A);
        Assert.Equal(new[] { "id-C", "id-A" }, ReadFile());
        Assert.True(isFav.Last());
    }

    [Fact]
    public void A_toggle_whose_file_cannot_be_written_says_so_and_is_taken_back()
    {
        Favs.showNotificationOnAddRemoveFavSel = true;
        // A folder where the file should be: the write fails whatever the permissions.
        PersistentFolder.CreateFolder(File);
        Toggle(s.A);
        // Notifications are on, yet the error is the only popup: the message about the added
        // favourite must not appear when the save failed.
        Assert.Equal(new[] { "defaultErrorTitle|" + SelectionFavorites_Manager.SaveFailedKey }, s.popups.shown);
        // The part was added before the write was tried, so a failed write has to undo it in the
        // list, in the reported state and in later queries.
        Assert.Empty(Favs.favoriteSelections);
        Assert.False(isFav.Last());
        Assert.False(Favs.IsCurrSelectionFavorite());
        Assert.True(Logged(LogType.Error, "could not save favorite selections"));
    }

    [Fact]
    public void Without_a_single_selection_the_toggle_says_so_and_changes_nothing()
    {
        var toggle = FavouritesBuilder.BuildToggle(rig, (RectTransform)Object.FindObjectOfType<Canvas>()!.transform);
        s.Manager.SetSelectionModeMulti();
        s.Manager.select(s.A);
        // Two selected parts in multi mode mean there is no single selection to act on, which is
        // the case the toggle has to refuse.
        s.Manager.select(s.B);
        toggle.isOn = true;
        s.host.Step(3);
        Assert.Equal(new[] { "|" + SelectionFavorites_Manager.NeedSelectionToAdd }, s.popups.shown);
        // The click has already turned the toggle on, so the refusal must set it back to match the
        // unchanged favourites.
        Assert.False(toggle.isOn);
        Assert.Empty(Favs.favoriteSelections);
        Assert.False(PersistentFolder.FileExists(File));
    }

    [Fact]
    public void The_toggle_adds_under_the_loading_overlay_and_follows_the_selection()
    {
        var overlay = new GameObject("Loading");
        var loading = overlay.AddComponent<LoadingManager>();
        loading.loadingScreen = new GameObject("screen");
        loading.loadingScreen.SetActive(false);
        var canvas = Object.FindObjectOfType<Canvas>()!;
        var toggle = FavouritesBuilder.BuildToggle(rig, (RectTransform)canvas.transform);

        s.Manager.select(s.B);
        toggle.isOn = true;
        // The overlay appears at once, while the add itself waits for later frames. That is why
        // the list is still empty on the next check.
        Assert.True(loading.loadingScreen.activeSelf);
        Assert.Empty(Favs.favoriteSelections);
        s.host.Step(4);
        Assert.False(loading.loadingScreen.activeSelf);
        Assert.Equal(new[] { s.B }, Favs.favoriteSelections);
        Assert.True(toggle.isOn);

        s.Manager.select(s.A);
        // No frame runs between the selection and this check, so the toggle has to follow the
        // selection inside the select call.
        Assert.False(toggle.isOn);
        s.Manager.select(s.B);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void A_favourite_without_an_identity_is_left_out_of_the_file_with_a_warning()
    {
        Toggle(s.A);
        Toggle(s.B);
        // The identity goes missing after both parts were saved. The next save can no longer write
        // A, so it drops that entry, logs the part's name and still writes B.
        Object.DestroyImmediate(s.A.GetComponent<ObjectID>()!);
        Favs.SaveCurrentFavoriteSelectionsToXml();
        Assert.Equal(new[] { "id-B" }, ReadFile());
        Assert.True(Logged(LogType.Warning, "could not save fav sel (make sure has objectID component!): A"));
    }

    [Fact]
    public void Favourites_read_when_the_scene_starts_even_before_the_identity_map_is_built()
    {
        // A host of its own is used because the order in which the components are created matters
        // here, and the shared scene has already started.
        using var host = new HeadlessHost(ModelScene.Step);
        // The file is written before the scene loads, since the favourites are read at start. Its
        // order, B then A, is the reverse of the creation order, so the result shows which of the
        // two is followed.
        WriteFile("id-B", "id-A");
        SelectionFavorites_Manager favs = null!;
        host.LoadScene("start order", _ =>
        {
            // The favourites come first in the scene, so they start before the identity map.
            favs = new GameObject("favs").AddComponent<SelectionFavorites_Manager>();
            var a = new GameObject("A"); a.AddComponent<SelectionObject>(); FavouritesBuilder.AddIdentity(a, "id-A");
            var b = new GameObject("B"); b.AddComponent<SelectionObject>(); FavouritesBuilder.AddIdentity(b, "id-B");
            new GameObject("ids").AddComponent<ObjectID_Manager>();
        });
        host.Step(2);
        Assert.Equal(new[] { "B", "A" }, favs.favoriteSelections.Select(f => f.name));
        // The list is copied first because unloading a scene changes the collection being walked.
        foreach (var scene in host.Context.Scenes.Loaded.ToArray()) host.Context.Scenes.Unload(scene);
    }

    [Fact]
    public void The_page_shows_its_empty_line_or_one_row_per_favourite_and_a_row_flies_to_and_selects_its_part()
    {
        var canvas = Object.FindObjectOfType<Canvas>()!;
        var slot = canvas.AddRect("Left slot");
        slot.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(150, 400), new Vector2(0, 0.5f));
        var page = FavouritesBuilder.BuildList(rig, slot);
        s.host.Step(2);
        Assert.True(page.empty.activeSelf);
        Assert.False(page.list.gameObject.activeSelf);

        Toggle(s.B);
        Toggle(s.A);
        // Without its AutoLocate, A cannot be flown to. Its row must still select the part, and a
        // warning takes the place of the flight.
        Object.DestroyImmediate(s.A.GetComponent<AutoLocate>()!);
        // Closing and reopening the page makes it build its rows from the current favourites.
        page.page.SetActive(false);
        page.page.SetActive(true);
        s.host.Step(2);
        Assert.False(page.empty.activeSelf);
        var rows = page.list.ActiveCells.Cast<SelectionFavorites_Element>().OrderBy(r => r.dataIndex).ToList();
        Assert.Equal(new[] { "B", "A" }, rows.Select(r => r.name!.text));
        // Each row object is named after its part followed by its index in the list, so B at 0
        // becomes "B0".
        Assert.Equal(new[] { "B0", "A1" }, rows.Select(r => r.gameObject.name));

        s.Manager.select(s.C);
        rows[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Same(s.A, s.Manager.getSingleSelection());
        Assert.True(Logged(LogType.Warning, "could not autolocate search item, no autolocation script found on item!"));

        rows[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.Same(s.B, s.Manager.getSingleSelection());
        // The flight runs over many frames; these are enough for the camera target to arrive
        // exactly at the position stored on B.
        s.host.Step(520);
        Assert.Equal(s.B.GetComponent<AutoLocate>()!.Position, s.Nav.targetPosition);

        // A wide page puts the cells side by side, each as wide as its share of the row; removing the selected
        // favourite while the page is open leaves one cell, which then fills the row.
        Assert.Equal(1, page.list.columns);
        slot.sizeDelta = new Vector2(460, 400);
        s.host.Step(2);
        Assert.Equal(2, page.list.columns);
        var cells = page.list.ActiveCells.OrderBy(r => r.dataIndex).Select(r => Corners((RectTransform)r.transform)).ToList();
        // Equal top edges mean both cells are in one row; the next checks make sure that they do
        // not overlap, stay inside the list and share its width evenly.
        Assert.Equal(cells[0].yMax, cells[1].yMax, 3);
        Assert.True(cells[0].xMax <= cells[1].xMin && cells[1].xMax <= Corners((RectTransform)page.list.transform).xMax + 0.01f);
        Assert.Equal(cells[0].width, cells[1].width, 3);
        // B is still selected from the click on its row, so this call removes B and leaves A.
        Favs.AddOrRemoveCurrentSelectionAsFavoriteNow();
        s.host.Step(3);
        var left = Assert.Single(page.list.ActiveCells.Cast<SelectionFavorites_Element>());
        Assert.Equal("A", left.name!.text);
        // The page is as wide as before, but a single favourite gets a single column: the count is
        // limited by the number of rows as well as by the width.
        Assert.Equal(1, page.list.columns);
        // One cell across the full row is about twice as wide as one of two; 1.9 leaves room for
        // spacing and rounding.
        Assert.True(Corners((RectTransform)left.transform).width > cells[0].width * 1.9f);
    }

    static Rect Corners(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        // GetWorldCorners starts at the bottom left and goes clockwise, so corners 0 and 2 are the
        // minimum and maximum of a rectangle that is not rotated.
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }
}
