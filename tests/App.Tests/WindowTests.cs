// The real app in a real window: it starts, draws, and exits cleanly; the picture shows the body.
namespace Jingluo.App.Tests;

public class WindowTests
{
    [SkippableFact]
    public void App_draws_frames_and_exits_cleanly_with_the_body_in_view()
    {
        string display = Display.Require();
        string shot = Path.Combine(AppRun.NewFolder("start"), "start.png");
        var run = AppRun.Start(display, "--frames", "20", "--size", "1440x900", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);

        var pic = Picture.Load(shot);
        Assert.Equal((1440, 900), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200, "the screenshot is nearly blank");
        // The camera looks at the middle of the body: skin-coloured pixels fill a strip down the centre of the
        // model area, and the background is where the body is not.
        var skin = new Color32(215, 180, 155, 255);
        // (the points of the midline meridians, drawn a few pixels wide, cover much of the strip)
        double onBody = pic.ShareNear(700, 420, 40, 60, skin, 60);
        Assert.True(onBody > 0.3, $"the centre shows no lit body ({onBody:P0} skin-like)");
        double aside = pic.ShareNear(520, 420, 30, 60, skin, 30);
        Assert.True(aside < 0.2, $"the body fills the whole view ({aside:P0} skin-like beside it)");
    }
}

public class ScriptedSessionTests
{
    [SkippableFact]
    public void Tapping_a_point_selects_it_names_it_and_flies_to_it()
    {
        // The first selection of a version's first opening shows a hint over the model; this is a later opening.
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "30 screenshot {before}",
            // an orbit drag first: the camera turns, and the drag selects nothing
            "32 move 600 500", "33 press 0", "34 move 640 500", "35 move 680 500", "36 release 0",
            "40 wheel 1",
            "70 tappart ST 36 Zusanli",
            "160 screenshot {after}",
        }, "--size", "1280x800");
        Assert.Contains("select: ST 36 Zusanli", run.Log);

        // The flight ends close to the point, which shows the white highlight in the middle of the view; the
        // view is the window left of the information panel (380 px wide) once a part is selected.
        var white = new Color32(255, 255, 255, 255);
        // The interface scales with the window's height (800 of 900 px here), the panel with it.
        int centre = (int)((1280 - Jingluo.App.Scene.WindowLayout.RightWidth * 800f / 900f) / 2) - 8;
        Assert.True(run.Shot("after").ShareNear(centre, 392, 16, 16, white, 12) > 0.1, "no highlighted part at the centre after the flight");
        Assert.True(run.Shot("before").ShareNear(centre, 392, 16, 16, white, 12) < 0.1, "the centre was already white before the tap");
    }
}

public class QuitQuestionTests
{
    [SkippableFact]
    public void Escape_asks_to_quit_and_Yes_quits_with_exit_code_0()
    {
        // Far more frames than the script needs: only the answer can end the run early.
        var run = AppRun.Script(Display.Require(), openedBefore: false,
            new[] { "30 key Escape", "70 screenshot {question}", "80 clicktext Yes" }, "--frames", "900", "--size", "1280x800");
        Assert.Matches(@"stopped after (8\d|9\d|1\d\d) frames with exit code 0", run.Output);
        // The question darkens the model behind it.
        Assert.True(run.Shot("question").ShareNear(100, 300, 50, 50, new Color32(0xd1, 0xd6, 0xdb, 255), 12) < 0.1, "no backdrop behind the question");
    }
}

public class SearchSessionTests
{
    [SkippableFact]
    public void Typing_zusanli_lists_ST_36_and_tapping_the_result_flies_there_and_shows_its_text()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: false, new[]
        {
            "30 clicktext search points and texts...",
            "35 type zusanli",
            "150 screenshot {listed}",
            "152 clicktext ST 36 Zusanli",
            "260 screenshot {shown}",
        }, "--size", "1280x800");
        Assert.Contains("select: ST 36 Zusanli", run.Log);

        // Dark glyphs on the light panels: before the tap the result rows in the upper left panel, after it
        // the information text in the upper right panel.
        var ink = new Color32(25, 25, 30, 255);
        // (one row per point: ST 36's name and found lines share a row)
        Assert.True(run.Shot("listed").ShareNear(10, 450, 270, 280, ink, 70) > 0.003, "no result rows in the left panel");
        Assert.True(run.Shot("shown").ShareNear(1000, 450, 270, 280, ink, 70) > 0.01, "no information text in the right panel");
    }
}

public class BrowseSessionTests
{
    [SkippableFact]
    public void Browsing_to_a_point_then_Next_steps_along_the_meridian_and_Favourite_keeps_it()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "30 clicktext Browse",
            "90 clicktext Stomach meridian",
            "150 clicktext ST 2 Sibai",
            "280 clicktext Favourite",
            "320 clicktext Next",
            "420 screenshot {stepped}",
        }, "--size", "1280x800");
        string log = run.Log;
        Assert.Contains("select: ST 2 Sibai", log);
        Assert.Contains("select: ST 3 Juliao", log);
        // The favourite is kept by the part's stable identity, on the side that was selected.
        string favourites = File.ReadAllText(Path.Combine(run.DataFolder, "settings", "selections", "favoriteselections.xml"));
        Assert.Matches("ST_2_[LR]", favourites);
    }
}

public class KeyboardSessionTests
{
    [SkippableFact]
    public void Arrow_keys_step_along_the_meridian_and_Ctrl_F_types_into_the_search()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "40 tappart ST 36 Zusanli",
            "150 key RightArrow",
            "250 key LeftControl", "250 key F",
            "260 type hegu",
            "360 screenshot {searched}",
        }, "--size", "1280x800");
        Assert.Contains("select: ST 37 Shangjuxu", run.Log);
        // The typed text reached the search field: its result row (one per point) shows in the upper left panel.
        Assert.True(run.Shot("searched").ShareNear(10, 450, 270, 280, new Color32(25, 25, 30, 255), 70) > 0.003, "Ctrl+F did not put the caret in the search field");
    }
}

public class TreatmentsSessionTests
{
    [SkippableFact]
    public void Treatments_then_Cough_then_LU_5_selects_and_flies_to_it_and_Back_keeps_the_scroll_position()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "30 clicktext Treatments",
            // one notch down the list: Cough, the third treatment, stays in view
            "80 move 150 500", "82 wheel -1",
            "130 clicktext Cough",
            "200 clicktext LU 5 Chize",
            "330 screenshot {picked}",
            "340 clicktext Back",
            "400 screenshot {back}",
        }, "--size", "1280x800");
        string log = run.Log;
        Assert.Contains("select: LU 5 Chize", log);
        var left = System.Text.RegularExpressions.Regex.Match(log, @"list left at ([\d.]+)");
        var back = System.Text.RegularExpressions.Regex.Match(log, @"list scrolled back to ([\d.]+)");
        Assert.True(left.Success && back.Success, "the list did not report its scroll positions");
        Assert.True(double.Parse(left.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "the wheel did not scroll the list");
        Assert.Equal(left.Groups[1].Value, back.Groups[1].Value);

        // The flight ends at the point, white in the middle of the view between the two panels.
        var white = new Color32(255, 255, 255, 255);
        Assert.True(run.Shot("picked").ShareNear(592, 392, 16, 16, white, 12) > 0.1, "no highlighted point at the centre after the flight");
        // Back shows the treatments again: the list's rows fill the left panel.
        Assert.True(run.Shot("back").ShareNear(20, 300, 260, 300, new Color32(244, 244, 244, 255), 12) > 0.3, "no rows in the left panel after Back");
    }
}

public class QuizSessionTests
{
    [SkippableFact]
    public void A_quiz_answer_is_stored_with_its_pictures_the_answer_stays_hidden_and_stopping_restores_the_view()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "30 clicktext Quiz",
            "60 clicktext Start quiz",
            "300 screenshot {asking}",
            "305 clickobject Answer1",
            "360 clicktext Ok",
            "400 clicktext Stop quiz",
            "440 clicktext Yes",
            "700 screenshot {stopped}",
        }, "--size", "1440x900");
        string log = run.Log;
        Assert.Contains("select: LU ", log);
        Assert.Contains("quiz has ended", log);
        string quiz = Path.Combine(run.DataFolder, "learning", "goquiz");
        var answer = Directory.GetDirectories(quiz, "1", SearchOption.AllDirectories).Single();
        Assert.Contains(Path.GetFileName(Path.GetDirectoryName(answer)!), new[] { "correct", "wrong" });
        Assert.Equal((1024, 640), Size(Picture.Load(Path.Combine(answer, "screenshot.png"))));
        Assert.Equal((256, 256), Size(Picture.Load(Path.Combine(answer, "icon.png"))));
        Assert.Contains("<questionNr>1</questionNr>", File.ReadAllText(Path.Combine(answer, "data.xml")));
        // Stopped early: no summary.
        Assert.False(File.Exists(Path.Combine(quiz, "globalquizresults.xml")));

        // While asking, the top bar's label (right end) and the information panel stay empty: they would name
        // the answer. The highlighted point is in the view.
        var asking = run.Shot("asking");
        var bar = new Color32(247, 247, 245, 255);
        Assert.True(asking.ShareNear(1100, 862, 320, 26, bar, 10) > 0.97, "the selection label shows during a question");
        Assert.True(asking.DistinctColours() > 200, "the question view is nearly blank");
        // After stopping the camera is back at the whole body: skin down the middle of the model area.
        var skin = new Color32(215, 180, 155, 255);
        Assert.True(run.Shot("stopped").ShareNear(850, 420, 40, 60, skin, 60) > 0.3, "the view did not come back to the body");
    }

    static (int, int) Size(Picture p) => (p.Width, p.Height);
}

public class SavedViewsSessionTests
{
    [SkippableFact]
    public void Two_saved_views_survive_a_restart_the_first_loads_its_picture_back_and_the_second_is_deleted()
    {
        string display = Display.Require();
        // The first view: the body coloured, ST 35 hidden, ST 36 selected and flown to. The second is saved
        // while the camera flies back to the start.
        var first = AppRun.Script(display, openedBefore: true, new[]
        {
            // The visibility change runs behind the loading overlay, which takes the clicks of its frames.
            // The page row keeps what fits; "Saved views" waits in its More menu.
            "20 clicktext Visibility", "24 clicktext Colour", "32 clicktext More", "36 clicktext Saved views",
            "38 tappart ST 35 Dubi", "42 clicktext Hide",
            "48 tappart ST 36 Zusanli",
            "180 clicktext name of this view", "182 type Knee",
            "184 clicktext description (optional)", "186 type ST 36 selected, ST 35 hidden",
            "188 clicktext Save view",
            "196 screenshot {saved}",
            "198 clicktext Reset view",
            "202 clicktext name of this view", "204 type Whole body",
            "206 clicktext description (optional)", "208 type The start view",
            "210 clicktext Save view",
            "220 quit",
        }, "--size", "1280x800");
        string states = Path.Combine(first.DataFolder, "states");
        Assert.Equal(new[] { "Knee", "Whole body" }, Directory.GetDirectories(states).Select(Path.GetFileName).Order());

        // After the restart the body is shown plain, nothing is hidden or selected, and the camera is at its start.
        var second = AppRun.ScriptIn(display, first.DataFolder, new[]
        {
            "20 clicktext Visibility", "24 clicktext On", "32 clicktext More", "36 clicktext Saved views",
            "40 screenshot {listed}",
            // Newest first: the first view is the second row.
            "44 clicktextnth 2 Load",
            "160 screenshot {loaded}",
            "164 clicktextnth 1 Delete",
            "180 clicktext Yes",
            "200 quit",
        }, "--size", "1280x800");
        Assert.Equal(new[] { "Knee" }, Directory.GetDirectories(states).Select(Path.GetFileName));

        // Both rows show their thumbnails (not the plain grey of a missing one) after the restart.
        var listed = second.Shot("listed");
        var grey = new Color32(200, 202, 206, 255);
        Assert.True(listed.ShareNear(20, 800 - 330, 90, 90, grey, 4) < 0.5, "the first row shows no thumbnail");
        Assert.True(listed.ShareNear(20, 800 - 444, 90, 90, grey, 4) < 0.5, "the second row shows no thumbnail");
        // The model area after the load is the picture that was saved: camera, colour and highlight (the points'
        // name labels come and go with the pointer and the camera's rest, so a few per cent may differ).
        var saved = first.Shot("saved");
        var loaded = second.Shot("loaded");
        Assert.True(saved.ShareDifferent(loaded, 310, 60, 580, 680, 24) < 0.05, "the loaded view differs from the saved one");
        Assert.True(saved.ShareDifferent(listed, 310, 60, 580, 680, 24) > 0.3, "the view before loading was already the saved one");
        Directory.Delete(first.DataFolder, recursive: true);
    }
}

public class PointLabelsSessionTests
{
    [SkippableFact]
    public void The_selected_points_label_reads_beside_it_from_the_front_and_from_the_side()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "40 tappart ST 36 Zusanli",
            "200 screenshot {front}",
            // the same point from its outer side, a little above
            "210 view 10 -65 45 13.5 39.7 -2.1",
            "330 screenshot {side}",
        }, "--size", "1280x800");
        Assert.Contains("select: ST 36 Zusanli", run.Log);
        // The point sits in the middle of the view left of the information panel; its dark card with light text
        // starts just right of it.
        var card = new Color32(60, 57, 56, 255);
        var text = new Color32(250, 245, 230, 255);
        foreach (var shot in new[] { "front", "side" })
        {
            var pic = run.Shot(shot);
            Assert.True(pic.ShareNear(462, 388, 110, 22, card, 40) > 0.3, $"no label card beside the point ({shot})");
            Assert.True(pic.ShareNear(462, 388, 110, 22, text, 40) > 0.02, $"no text on the label card ({shot})");
        }
    }
}

public class NamesViewportZoomSessionTests
{
    [SkippableFact]
    public void Names_slides_the_view_aside_finds_zu_selects_ST_36_and_a_saved_views_picture_zooms_inside_its_frame()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "28 screenshot {before}",
            "30 clicktext Names",
            "34 screenshot {sliding}",
            "90 screenshot {slid}",
            "92 clicktext search names...",
            "94 type zu",
            "200 screenshot {listed}",
            // the first row, ST 36 Zusanli (its "Zu" is bold, so the row is no plain label to click by its text)
            "202 click 100 674",
            "320 clicktext Saved views",
            "330 clicktext name of this view", "332 type Knee",
            "340 clicktext Save view",
            "380 clickobject Icon",
            "400 screenshot {full}",
            "402 move 640 400",
            // six notches: about three times as large
            "404 wheel 3", "408 wheel 3",
            "440 screenshot {zoomed}",
        }, "--size", "1280x800");
        Assert.Contains("select: ST 36 Zusanli", run.Log);

        // The Names page takes the left 267 pixels: the body's middle slides from the window's middle to the
        // middle of what is left, through the frames between (measured right of the page, whose grey is near skin).
        var skin = new Color32(215, 180, 155, 255);
        double before = run.Shot("before").MeanX(270, 350, 1010, 100, skin, 60);
        double sliding = run.Shot("sliding").MeanX(270, 350, 1010, 100, skin, 60);
        double slid = run.Shot("slid").MeanX(270, 350, 1010, 100, skin, 60);
        Assert.InRange(before, 620, 660);
        Assert.InRange(slid, 750, 795);
        Assert.InRange(sliding, before + 5, slid - 5);

        // "zu" lists the names with a word starting so: dark row text in the left panel.
        Assert.True(run.Shot("listed").ShareNear(10, 450, 250, 240, new Color32(25, 25, 30, 255), 70) > 0.003, "no rows for \"zu\"");

        // The square picture sits in the middle of the frame with the dark shade beside it; zoomed, it fills the
        // frame (40 units in from the window's edges) and no further.
        var shade = new Color32(15, 15, 18, 255);
        var full = run.Shot("full");
        var zoomed = run.Shot("zoomed");
        Assert.True(full.ShareNear(80, 300, 60, 200, shade, 25) > 0.9, "the unzoomed picture is wider than it should be");
        Assert.True(zoomed.ShareNear(80, 300, 60, 200, shade, 25) < 0.1, "the zoomed picture does not fill its frame");
        foreach (var (name, pic) in new[] { ("full", full), ("zoomed", zoomed) })
        {
            Assert.True(pic.ShareNear(2, 300, 28, 200, shade, 25) > 0.9, $"the picture reaches the window's left edge ({name})");
            Assert.True(pic.ShareNear(300, 2, 680, 28, shade, 25) > 0.9, $"the picture reaches the window's bottom edge ({name})");
        }
    }
}

public class LabelSharpnessTests
{
    [SkippableFact]
    public void A_label_centred_between_pixels_is_drawn_as_bright_as_its_neighbours()
    {
        // The treatments page's three buttons share the panel's width: the middle one ("Go to") centres its label
        // between pixels, where a glyph sampled off the pixel grid came out blurred and grey.
        var run = AppRun.Script(Display.Require(), openedBefore: true, new[]
        {
            "30 clicktext Treatments",
            "90 move 900 400",
            "100 screenshot {page}",
        }, "--size", "1440x900");
        var page = run.Shot("page");
        int Brightest(int x0) =>
            Enumerable.Range(x0, 60).SelectMany(x => Enumerable.Range(64, 20).Select(y => page.At(x, y)))
                .Max(c => (c.r + c.g + c.b) / 3);
        var labels = new[] { ("By meridian", 20), ("Go to", 120), ("Clear", 220) }.Select(b => (b.Item1, bright: Brightest(b.Item2))).ToList();
        foreach (var (label, bright) in labels)
            Assert.True(bright >= 230, $"\"{label}\" is drawn at most {bright} bright, its colour is 242: {string.Join(", ", labels)}");
    }
}
