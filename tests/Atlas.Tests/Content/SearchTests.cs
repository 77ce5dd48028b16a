/*
 * Tests the search over a small model of two parts whose texts are written by Load, so every
 * expected line is known in full. Two routes lead into the manager: setting field.text goes
 * through the one second wait and fills foundSearchData, the list and the feedback, while Texts
 * and Found call FindResults directly and need no frames. Switches on the manager narrow a test to
 * names or file lines. The cache tests work on SearchTextCache.Current, which outlives a single
 * search, so they clear it or compare its block count before and after.
 */
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>The part and text search: triggers and messages, keyword modes, literal matching and marks,
/// the per-file cache, and the result rows.</summary>
public class SearchTests : IDisposable
{
    ContentScene scene = null!;
    SearchSelectionObjects_Manager manager = null!;
    InputField field = null!;
    Text feedback = null!;
    RecyclingList list = null!;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Writes the files before the parts and the panel that refer to them. Inactive parts are
    /// included in the search, which the test on namesakes depends on.
    /// </summary>
    void Load()
    {
        scene = new ContentScene();
        // The lines carry the awkward cases: tags round a label and inside a word, characters with
        // a meaning in regular expressions, and pepper and salt both together and apart.
        scene.WriteShipped("stomach", "ST_36", string.Join("\n",
            "[NAMING]", "ST 36 Zusanli — Leg Three Miles",
            "[INTRODUCTION]",
            "<b>Location:</b> below the knee, lateral to the tibia",
            "<b>Needling:</b> Perpendicular 1–1.5 cun (moxa is common)",
            "Red pepper and salt; a*b C:\\path 3.5 cun",
            "Green pepper only", "Salt only", "Ta<b>ix</b>i point"));
        scene.WriteShipped("stomach", "ST_35", "[NAMING]\nST 35 Dubi\n[INTRODUCTION]\nThe knee eye\n");
        scene.AddPart("ST 36 Zusanli", "stomach", "ST_36");
        scene.AddPart("ST 35 Dubi", "stomach", "ST_35", new Vector3(20, 50, 0));
        var search = SearchPanelBuilder.Build(scene.topBar, scene.leftPanel,
            new GetChildrenOptions { parents = new() { scene.model }, includeChildren = true, includeInactive = true });
        manager = search.manager;
        field = search.field;
        feedback = search.feedback;
        list = search.list;
        scene.host.Step();
    }

    List<string> Texts(string searchText) => manager.FindResults(searchText).Select(r => r.textContentString).ToList();

    /// <summary>
    /// The separator keeps the number and order of results visible, so two joined strings are equal
    /// only if the results agree one by one. No results give an empty string.
    /// </summary>
    string Found(string searchText) => string.Join("\n---\n", Texts(searchText));

    // ---- triggers and messages -----------------------------------------------------------------

    [Theory]
    [InlineData("z")]
    [InlineData("")]
    public void Too_short_a_text_asks_for_two_characters_at_once(string typed)
    {
        Load();
        // Starts a wait that the short text must call off: the list is still hidden 1.5 s later.
        field.text = "zusanli";
        field.text = typed;
        Assert.True(feedback.gameObject.activeSelf);
        Assert.Equal("need at least 2 characters to search...", feedback.text);
        scene.host.RunSeconds(1.5);
        Assert.False(list.gameObject.activeSelf);
    }

    /// <summary>
    /// The first two texts are long enough to be searched but hold nothing besides separators, so
    /// no keyword remains; the third is a real keyword without a hit. All end in the same message.
    /// </summary>
    [Theory]
    [InlineData(", ,")]
    [InlineData("   ")]
    [InlineData("qqqq")]
    public void Nothing_to_find_says_no_matches(string typed)
    {
        Load();
        field.text = typed;
        // Just past the one second wait.
        scene.host.RunSeconds(1.05);
        Assert.Equal("no matches found...", feedback.text);
        Assert.Empty(manager.foundSearchData);
    }

    [Fact]
    public void Typing_restarts_the_wait_and_only_the_last_text_is_searched()
    {
        Load();
        field.text = "dubi";
        scene.host.RunSeconds(0.6);
        field.text = "zusanli";
        scene.host.RunSeconds(0.6);
        // By now 1.2 s have passed since the first text but 0.6 s since the second, so a wait that
        // was not restarted would already have shown the list.
        Assert.False(list.gameObject.activeSelf);
        Assert.Empty(manager.foundSearchData);

        // Brings the second text to 1.02 s.
        scene.host.RunSeconds(0.42);
        Assert.True(list.gameObject.activeSelf);
        Assert.Equal(new[] { "zusanli" }, manager.keywordSplitted);
        Assert.All(manager.foundSearchData, r => Assert.Equal("ST 36 Zusanli", r.associatedGo!.name));
        Assert.Equal("ST 36 Zusanli", list.ActiveCells.Cast<SearchSelectionObjects_Element>().First().searchItemName!.text);
    }

    [Fact]
    public void Reset_restores_the_start_text_without_searching_and_typing_searches_again()
    {
        Load();
        field.text = "zusanli";
        scene.host.RunSeconds(1.05);
        Assert.NotEmpty(manager.foundSearchData);

        // Leaves a wait running when the reset comes, so the reset has to stop it as well as clear
        // the results.
        field.text = "dubi";
        manager.ResetSearch();
        scene.host.RunSeconds(1.5);
        Assert.Equal("", field.text);
        Assert.Empty(manager.foundSearchData);
        Assert.False(list.gameObject.activeSelf);
        // An emptied field normally asks for two characters; a reset must empty it without that
        // message.
        Assert.False(feedback.gameObject.activeSelf);

        // The same text as before the reset must count as a new one.
        field.text = "dubi";
        scene.host.RunSeconds(1.05);
        Assert.Equal("ST 35 Dubi", manager.foundSearchData[0].associatedGo!.name);
    }

    // ---- keywords and modes --------------------------------------------------------------------

    [Fact]
    public void Spaces_ask_for_all_words_in_one_line_and_commas_for_any()
    {
        Load();
        // One line of the sample has both words, "Red pepper and salt"; the green and the salt
        // line have one each and must stay out.
        string both = Found("pepper salt");
        Assert.Contains("Red <b><color=red>pepper</color></b> and <b><color=red>salt</color></b>", both);
        Assert.DoesNotContain("Green", both);
        Assert.DoesNotContain("Salt only", both);

        string either = Found("pepper,salt");
        Assert.Contains("Green <b><color=red>pepper</color></b> only", either);
        Assert.Contains("<b><color=red>Salt</color></b> only", either);
        Assert.Equal(new[] { "pepper", "salt" }, manager.keywordSplitted);
    }

    [Fact]
    public void All_in_text_mode_puts_the_category_above_the_first_line_found_under_it()
    {
        Load();
        manager.autoUseSplittedKeywordsType = false;
        // The words may now stand on different lines, but within one block. ST 36 has "knee" in
        // its introduction and "green" three lines further down, so both lines are shown under a
        // single category. It has "zusanli" in the naming block instead, which is why the last
        // query finds nothing.
        manager.allSplittedKeywordsNeedToBeFoundInText = true;
        string found = Found("knee green");
        Assert.Equal("<b>Found in: INTRODUCTION</b>\n<b>Location:</b> below the <b><color=red>knee</color></b>, lateral to the tibia\n"
            + "<b><color=red>Green</color></b> pepper only\n", found);
        // Both words must be somewhere in the text; ST 35 has only one of them.
        Assert.Empty(Texts("knee zusanli"));
    }

    [Fact]
    public void Names_match_without_regard_to_case_and_keep_their_own_letters()
    {
        Load();
        // Leaves the part names as the one source of hits; such a result has no category line
        // above it.
        manager.useTextFileLinesAsSearchHit = false;
        Assert.Equal(new[] { "ST 36 <b><color=red>Zusanli</color></b>\n" }, Texts("zUSANLI"));
        // ("st 6" would be the point code ST 6: the words go the other way round to stay literal text)
        Assert.Equal(new[] { "<b><color=red>ST</color></b> 3<b><color=red>6</color></b> Zusanli\n" }, Texts("6 st"));
    }

    /// <summary>
    /// The keyword b must hit letters, not the tags round "Location:", and with "red,b" not the
    /// marks set for the other word either. The word "color" occurs in the marks alone, so it finds
    /// nothing. Brackets, star, dot and backslash stand for themselves. A hit that crosses a tag is
    /// marked in pieces to keep the nesting valid: "aix" in "Ta&lt;b&gt;ix&lt;/b&gt;i" gets one
    /// mark on "a" before the tag and another on "ix" inside it.
    /// </summary>
    [Theory]
    [InlineData("b", "Red pepper and salt; a*<b><color=red>b</color></b> C:\\path 3.5 cun")]
    [InlineData("b", "<b>Location:</b> <b><color=red>b</color></b>elow the knee, lateral to the ti<b><color=red>b</color></b>ia")]
    [InlineData("red,b", "<b><color=red>Red</color></b> pepper and salt; a*<b><color=red>b</color></b> C:\\path 3.5 cun")]
    [InlineData("color", null)]
    [InlineData("(moxa", "<b>Needling:</b> Perpendicular 1–1.5 cun <b><color=red>(moxa</color></b> is common)")]
    [InlineData("a*b", "Red pepper and salt; <b><color=red>a*b</color></b> C:\\path 3.5 cun")]
    [InlineData("3.5", "Red pepper and salt; a*b C:\\path <b><color=red>3.5</color></b> cun")]
    [InlineData("c:\\PATH", "Red pepper and salt; a*b <b><color=red>C:\\path</color></b> 3.5 cun")]
    [InlineData("ocation:", "<b>L<b><color=red>ocation:</color></b></b> below the knee, lateral to the tibia")]
    [InlineData("aix", "T<b><color=red>a</color></b><b><b><color=red>ix</color></b></b>i point")]
    public void Keywords_are_literal_and_never_hit_or_break_the_markup(string keyword, string? markedLine)
    {
        Load();
        manager.useGoNameAsSearchHit = false;
        manager.autoUseSplittedKeywordsType = false;
        // Unmarked lines, such as the category above a hit, are dropped, so a null expectation
        // means that no line carries a mark.
        var lines = Texts(keyword)
            .SelectMany(t => t.Split('\n')).Where(l => l.Contains("<color=red>")).ToList();
        if (markedLine == null) Assert.Empty(lines);
        else Assert.Contains(markedLine, lines);
        // Marks change how a line looks, never what it says.
        Assert.All(lines, l => Assert.DoesNotContain("<", RichText.Strip(l)));
    }

    [Fact]
    public void Overlapping_hits_are_marked_once()
    {
        // In the plain text "salted salt" the keywords cover characters 0-3, 2-5 and 1-3 of the
        // first word, which join into one mark over 0-5. In the second word "salt" and "ALT" join
        // in the same way. The outer spaces are trimmed.
        var line = new SearchLine("  <b>salted</b> salt  ");
        Assert.Equal("<b><b><color=red>salted</color></b></b> <b><color=red>salt</color></b>",
            SearchKeywords.Highlight(line, new[] { "salt", "lted", "ALT" }));
        Assert.Equal("salted salt", line.plain);
    }

    // ---- the parts and their files -------------------------------------------------------------

    [Fact]
    public void Namesakes_count_once_preferring_an_active_one_and_shared_files_give_one_result()
    {
        Load();
        // The hidden namesake points to the other file and is moved to the front, so taking the
        // first part met would choose it. Its file has no "dubi", and with names switched off the
        // search would then come back empty.
        var hidden = scene.AddPart("ST 35 Dubi", "stomach", "ST_36");
        hidden.transform.SetSiblingIndex(0);
        hidden.gameObject.SetActive(false);
        manager.useGoNameAsSearchHit = false;
        var hits = manager.FindResults("dubi");
        Assert.Single(hits);
        Assert.True(hits[0].associatedGo!.activeSelf);

        scene.AddPart("ST 36 copy", "stomach", "ST_36");
        Assert.Single(manager.FindResults("zusanli"));
        manager.removeDoubleResults = false;
        // Two and not three, although three parts now point to this file: the hidden one still
        // gives way to its active namesake.
        Assert.Equal(2, manager.FindResults("zusanli").Count);
    }

    /// <summary>The user saves their own introduction of ST 36, as the information panel's writer does.</summary>
    void SaveCopyOfZusanli(string text)
    {
        // The writer is given a block name but no part, so the part to write for has to be
        // selected first.
        var st36 = scene.model.transform.Find("ST 36 Zusanli")!.GetComponent<SelectionObject>()!;
        scene.Select(st36);
        var writer = scene.rightPanel.AddRect("writer").gameObject.AddComponent<LocalTextFile_Write>();
        writer.pointerNameToUse = "INTRODUCTION";
        writer.replaceWithText = scene.rightPanel.AddLabel("typed", "shiatsu works too");
        writer.Write();
        // Lets some frames pass so that the save is done before the caller searches.
        scene.host.Step(4);
    }

    [Fact]
    public void Texts_are_read_once_until_the_user_saves_a_copy()
    {
        Load();
        manager.onlyUseLoadFromPath = false;
        Assert.Empty(Texts("acupressure"));
        // An unchanged count after a later search shows that no further block was read.
        int cached = SearchTextCache.Current.CachedBlockCount;
        // A changed file on disk is not read again between searches ...
        scene.WriteShipped("stomach", "ST_36", "[NAMING]\nacupressure\n[INTRODUCTION]\nacupressure\n");
        Assert.Empty(Texts("acupressure"));
        Assert.Equal(cached, SearchTextCache.Current.CachedBlockCount);

        // ... but a saved copy is.
        SaveCopyOfZusanli("shiatsu works too");
        Assert.Contains("<b><color=red>shiatsu</color></b> works too", Found("shiatsu"));
    }

    /// <summary>
    /// The worker runs in real time and not in scene frames, so this polls with a ten second limit
    /// instead of stepping the host. TakeInWarmed then moves what was read into the cache.
    /// </summary>
    static void AwaitReadAhead()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (SearchTextCache.Current.Warming && sw.ElapsedMilliseconds < 10_000) Thread.Sleep(2);
        Assert.False(SearchTextCache.Current.Warming, "the read-ahead did not end");
        SearchTextCache.Current.TakeInWarmed();
    }

    // The texts are read ahead on a worker after start, so the first search reads no file: what it finds must be
    // what a search that reads the files itself finds, and it must not read anything more.
    [Fact]
    public void Texts_read_ahead_give_the_same_results_and_the_first_search_reads_nothing()
    {
        Load();
        manager.onlyUseLoadFromPath = false;
        // The queries cover a name, a word in a text, a point code, both keyword modes and a word
        // broken by a tag.
        string[] queries = { "zusanli", "knee", "st36", "pepper salt", "pepper, only", "taixi" };
        SearchTextCache.Current.Clear();
        var cold = queries.Select(Found).ToList();
        // Makes sure that the comparison below is not between empty results.
        Assert.Contains("<b><color=red>knee</color></b>", cold[1]);

        // The cold searches have filled the cache, so it is emptied again for the read-ahead to do
        // the work.
        SearchTextCache.Current.Clear();
        manager.WarmTextCache();
        AwaitReadAhead();
        int cached = SearchTextCache.Current.CachedBlockCount;
        // Two parts with a naming and an introduction block each make four.
        Assert.True(cached >= 4, $"{cached} blocks read ahead");
        Assert.Equal(cold, queries.Select(Found).ToList());
        Assert.Equal(cached, SearchTextCache.Current.CachedBlockCount);
    }

    [Fact]
    public void A_copy_saved_while_the_texts_are_read_ahead_is_what_the_next_search_finds()
    {
        Load();
        manager.onlyUseLoadFromPath = false;
        SearchTextCache.Current.Clear();
        manager.WarmTextCache();
        // The save comes while the worker may still hold the shipped introduction. When its blocks
        // are taken in afterwards, the old one must not replace the saved copy.
        SaveCopyOfZusanli("shiatsu works too");
        AwaitReadAhead();
        Assert.Contains("<b><color=red>shiatsu</color></b> works too", Found("shiatsu"));
        // The word stood in the shipped introduction, so finding it would mean that the old text
        // is still in use.
        Assert.DoesNotContain("tibia", Found("tibia"));
    }

    /// <summary>A manager that never searched, set up as the panel's: what it finds is gathered afresh.</summary>
    SearchSelectionObjects_Manager Fresh()
    {
        // Called after a change has been made, it takes over the changed settings but nothing
        // gathered earlier, so its results are the measure for the manager that has searched
        // before.
        var fresh = new GameObject("fresh search").AddComponent<SearchSelectionObjects_Manager>();
        fresh.gosToUse = manager.gosToUse;
        fresh.pointerIdsToUse = manager.pointerIdsToUse;
        fresh.useTextBlockPointers = manager.useTextBlockPointers;
        fresh.onlyUseLoadFromPath = manager.onlyUseLoadFromPath;
        fresh.highlightFoundStrings = fresh.onlyIncludeFoundSentences = fresh.recogniseCodeQueries = fresh.oneResultPerPart = true;
        return fresh;
    }

    // What a search went over is kept for the next one while nothing it came from changed. None of these changes
    // goes through the scene's hierarchy or the text cache, and each must still be seen by the next search.
    [Theory]
    [InlineData("renamed part", "kneeeye")]
    [InlineData("block path item", "tibia")]
    [InlineData("pointer id", "tibia")]
    [InlineData("pointer list", "tibia")]
    [InlineData("searched ids", "tibia")]
    [InlineData("starting objects", "hegu")]
    [InlineData("new part", "liangqiu")]
    [InlineData("pointer component destroyed", "tibia")]
    [InlineData("part hidden", "zusanli")]
    [InlineData("part retagged", "zusanli")]
    public void A_change_between_two_searches_is_seen_by_the_next(string change, string query)
    {
        Load();
        // Both files are written before the first search although no part uses them yet, so the
        // cases that need them change objects and nothing on disk.
        scene.WriteShipped("stomach", "ST_34", "[NAMING]\nST 34 Liangqiu\n[INTRODUCTION]\nAbove the knee\n");
        scene.WriteShipped("large_intestine", "LI_4", "[NAMING]\nLI 4 Hegu\n[INTRODUCTION]\nOn the hand\n");
        foreach (Transform part in scene.model.transform) part.gameObject.tag = "Part";
        // Limits the search to active parts with this tag, so that hiding or retagging a part
        // takes it out of the results.
        manager.gosToUse = manager.gosToUse with { includeInactive = false, onlyWithTag = new() { "Part" } };
        // This first search fills what the manager keeps; without it there would be nothing stale
        // to detect.
        var before = Found(query);
        var st36 = scene.model.transform.Find("ST 36 Zusanli")!.gameObject;
        var pointers = st36.GetComponent<LocalTextFile_Pointer>()!;
        var introduction = pointers.GetSaveLoadPointerForID(PartTextPointers.Introduction)!;
        switch (change)
        {
            case "renamed part": scene.model.transform.Find("ST 35 Dubi")!.name = "ST 35 Kneeeye"; break;
            // The introduction pointer now leads to the naming block, which has no "tibia".
            case "block path item": introduction.textBlockPointer![0] = PartTextPointers.Naming; break;
            case "pointer id": introduction.ID = "OTHER"; break;
            case "pointer list": pointers.localTextFilePointers.Remove(introduction); break;
            case "searched ids": manager.pointerIdsToUse.Remove(PartTextPointers.Introduction); break;
            case "starting objects":
                // The new branch stands outside scene.model and is reached solely through the
                // parents list, which is changed in place.
                var hand = new GameObject("Hand");
                var li4 = new GameObject("LI 4 Hegu");
                li4.transform.SetParent(hand.transform, false);
                li4.AddComponent<SelectionObject>();
                li4.tag = "Part";
                PartTextPointers.Add(li4, "large_intestine", "LI_4");
                manager.gosToUse.parents!.Add(hand);
                break;
            case "new part": scene.AddPart("ST 34 Liangqiu", "stomach", "ST_34").gameObject.tag = "Part"; break;
            case "pointer component destroyed": Object.DestroyImmediate(pointers); break;
            case "part hidden": st36.SetActive(false); break;
            case "part retagged": st36.tag = "Label"; break;
        }
        var after = Found(query);
        // Guards the comparison that follows: a change that did not touch the query's results
        // would prove nothing.
        Assert.NotEqual(before, after);
        Assert.Equal(string.Join("\n---\n", Fresh().FindResults(query).Select(r => r.textContentString)), after);
    }

    [Fact]
    public void A_missing_block_is_logged_and_skipped()
    {
        Load();
        // This file has a naming block but no introduction. The naming block must still be found,
        // and the absent one logged.
        scene.WriteShipped("stomach", "ST_34", "[NAMING]\nST 34 Liangqiu\n");
        scene.AddPart("ST 34 Liangqiu", "stomach", "ST_34");
        scene.AddPart("ST 33 Yinshi", "stomach", "ST_33");     // no file at all: skipped in silence
        // With names left out, the single hit has to come from the file.
        manager.useGoNameAsSearchHit = false;
        Assert.Single(Texts("liangqiu"));
        Assert.True(scene.Logged("text block header not found"));
    }

    // ---- rows ----------------------------------------------------------------------------------

    [Fact]
    public void Tapping_a_row_flies_to_its_part_and_selects_it()
    {
        Load();
        field.text = "dubi";
        scene.host.RunSeconds(1.05);
        var row = list.ActiveCells.Cast<SearchSelectionObjects_Element>().First();
        Assert.Equal("Cell 0", row.name);
        // Invokes the button's own handler, so the link from the button to the row is tested too.
        row.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("ST 35 Dubi", scene.selection.manager.getSingleSelection()!.name);
        scene.host.RunSeconds(6);
        Assert.True(Vector3.Distance(scene.rig.pivot.position, new Vector3(20, 50, 0)) < 0.5f, scene.rig.pivot.position.ToString());
    }

    public enum RowPart { Destroyed, Inactive }

    [Theory]
    [InlineData(RowPart.Destroyed)]
    [InlineData(RowPart.Inactive)]
    public void A_row_whose_part_is_gone_or_hidden_says_so(RowPart what)
    {
        Load();
        field.text = "dubi";
        scene.host.RunSeconds(1.05);
        var row = list.ActiveCells.Cast<SearchSelectionObjects_Element>().First();
        // DestroyImmediate takes effect at once, so the row is left holding a destroyed object
        // without a frame in between.
        if (what == RowPart.Destroyed) Object.DestroyImmediate(row.associatedGo!);
        else row.associatedGo!.SetActive(false);
        row.OnClick();
        Assert.Equal(ContentScene.Translated("notFoundTitle") + "|" + ContentScene.Translated("associatedSearchNotFound"), scene.Popup);
        // A refused row must leave the selection empty, not just show the message.
        Assert.False(scene.selection.manager.gotAnySelection());

        // Without the visibility rule a hidden part is still flown to and selected.
        if (what != RowPart.Inactive) return;
        row.goHasToBeVisibleInScene = false;
        row.OnClick();
        Assert.True(scene.selection.manager.gotSingleSelection());
    }
}
