// Builds the quiz page of the left panel: a view to choose the sets asked about (one toggle each) and the
// number of questions, and to start or replay; the question view (question, progress, counts, answer buttons,
// stop); the results view (grade, one row per answer, replay, new quiz); and on the overlay canvas the
// full-screen view of an answer's screenshot.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

/// <summary>One set the quiz can ask about: the toggle's object name, label key and English label, and its parts.
/// The chosen sets are asked together (a region and a meridian share points). A heading, when given, is shown
/// above the set.</summary>
public sealed record QuizSetOption(string name, string key, string label, IReadOnlyList<GameObject> parts, bool on = false,
    string? headingKey = null, string? heading = null);

/// <summary>
/// Build fills this with references to the parts it has already wired together, so the caller can
/// drive or inspect the page without searching by object name. The page object comes back inactive.
/// </summary>
public sealed class QuizPage
{
    public required GameObject page;
    public required Quiz_Gos quiz;
    public required QuizSettingsManager settings;
    public required Quiz_Results results;
    public required QuizPanel panel;
    /// <summary>
    /// In the order the sets were passed in. The settings' own list starts in the same order, but
    /// QuizPanel.OrderSets re-sorts that one by on and off before a start, so the two must not be
    /// matched by index afterwards.
    /// </summary>
    public required IReadOnlyList<Toggle> setToggles;
    public required IReadOnlyList<Toggle> countToggles;
    public required IReadOnlyList<QuizButton_Gos> answerButtons;
    public required Quiz_ResultsElement rowTemplate;
    public required QuizScreenshotView screenshotView;
}

/// <summary>
/// Rows are placed by hand: each view runs a cursor y, the distance from its top edge, which the
/// small helpers take by ref and advance by the row's height. Inserting a row therefore moves
/// everything built after it, while hiding one at run time leaves a gap and moves nothing.
/// </summary>
public static class QuizPanelBuilder
{
    /// <summary>
    /// A result row is 66 high around a 56 icon centred in it, which leaves 5 above and below.
    /// Raise ResultRowHeight along with IconSide, or the icon runs out of its row.
    /// </summary>
    public const float Margin = 10, RowHeight = 22, AnswerHeight = 38, ButtonHeight = 32, ResultRowHeight = 66, IconSide = 56, ResultCellWidth = 280;
    public const int AnswerButtons = 4;
    /// <summary>
    /// The first entry is the default: it sets the quiz's starting number, and its toggle is the
    /// one built switched on. The count row splits its width evenly over however many entries there
    /// are.
    /// </summary>
    public static readonly int[] QuestionCounts = { 5, 10, 20 };
    public static readonly Color LightBackground = new(0.95f, 0.95f, 0.96f, 1f);
    public static readonly Color Box = new(0.80f, 0.81f, 0.84f, 1f);
    public static readonly Color Mark = new(0.16f, 0.42f, 0.75f, 1f);
    public static readonly Color Right = new(0.20f, 0.62f, 0.30f, 1f), Wrong = new(0.80f, 0.22f, 0.20f, 1f);

    /// <param name="parent">the rect the page fills (the left panel)</param>
    /// <param name="overlay">where the full-screen screenshot goes (above every panel)</param>
    /// <param name="sets">the sets to choose from, in the order shown</param>
    /// <param name="camsToUse">rendered into every answer's screenshot and icon</param>
    /// <param name="startState">the objects whose visibility the quiz puts back when it ends</param>
    public static QuizPage Build(RectTransform parent, RectTransform overlay, IReadOnlyList<QuizSetOption> sets,
        IEnumerable<Camera> camsToUse, GetChildrenOptions startState)
    {
        var page = parent.AddPanel("QuizPage", LightBackground);
        page.rectTransform.Stretch();
        var quiz = page.gameObject.AddComponent<Quiz_Gos>();
        quiz.camsToUse = new List<Camera>(camsToUse);
        quiz.startStateGosToUse = startState;
        quiz.showFeedbackPopupEachQuestion = true;
        // Set here because the count toggles are built later and change the number only from their
        // callback; this has to agree with the toggle built as on, which is also entry 0.
        quiz.numberOfQuestions = QuestionCounts[0];
        var settings = page.gameObject.AddComponent<QuizSettingsManager>();
        settings.quizToSet = quiz;
        // Created before the views exist because the start and replay buttons need its methods as
        // their handlers. Its view fields are filled near the end of Build.
        var panel = page.gameObject.AddComponent<QuizPanel>();
        panel.quiz = quiz;
        panel.settings = settings;

        // ---- choose and start ----
        // The sets, counts and buttons scroll where the panel is lower than they are (a larger interface size,
        // a low window), so Start quiz is never cut off under the toolbar.
        var setupScroll = page.AddScrollView("Setup");
        setupScroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        ((RectTransform)setupScroll.transform).Stretch();
        setupScroll.movementType = ScrollRect.MovementType.Clamped;
        var setup = setupScroll.content!;
        // The cursor starts one margin down. The 17-point title takes 17 + 10 = 27, so y goes from
        // 10 to 37, and the 14-point heading under it takes 24 and leaves y at 61.
        float y = Margin;
        Heading(setup, "Title", "quiz", "Quiz", 17, ref y);
        Heading(setup, "SetsHeading", "quizSets", "Ask about", 14, ref y);
        var setToggles = new List<Toggle>();
        foreach (var set in sets)
        {
            if (set.headingKey != null)
            {
                y += 4;
                // A set with a heading key but no heading text falls back to the key itself as the
                // English text.
                Heading(setup, set.name + "Heading", set.headingKey, set.heading ?? set.headingKey, 14, ref y);
            }
            // No toggle group is passed, so several sets can be on at once, unlike the counts
            // below.
            var toggle = Toggle(setup, set.name, set.key, set.label, set.on, null, ref y);
            setToggles.Add(toggle);
            // The setting holds the toggle itself, so whether the set is on is read from its
            // current state when a quiz starts. The parts are copied into a new list, so later
            // changes to the option's own list do not reach the quiz.
            settings.additiveSubtractiveSettings.Add(new QuizSettingsManager.QuizSetting
            {
                toggle = toggle,
                use = new List<GetChildrenOptions> { new() { parents = set.parts.ToList() } },
            });
        }
        y += 6;
        Heading(setup, "CountHeading", "quizCount", "Questions", 14, ref y);
        var countRow = Line(setup, "Counts", ref y, RowHeight);
        var group = countRow.gameObject.AddComponent<ToggleGroup>();
        var countToggles = new List<Toggle>();
        for (int i = 0; i < QuestionCounts.Length; i++)
        {
            // A copy for each turn of the loop, since the callback below runs long after it. A
            // callback that read QuestionCounts[i] would find i at 3, past the end of the array.
            int count = QuestionCounts[i];
            // Choosing another count also switches the previous toggle off, and that change calls
            // back too; the test on the new state lets just the toggle that went on write its
            // number.
            var toggle = countRow.AddToggle("Count" + count, count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                i == 0, group, on => { if (on) quiz.numberOfQuestions = count; });
            var rect = (RectTransform)toggle.transform;
            // Each toggle spans an equal share of the row: with three counts the second runs from
            // 1/3 to 2/3. The cast to float matters, as integer division would give 0 for each
            // left edge.
            rect.anchorMin = new Vector2((float)i / QuestionCounts.Length, 0);
            rect.anchorMax = new Vector2((float)(i + 1) / QuestionCounts.Length, 1);
            rect.offsetMin = rect.offsetMax = Vector2.zero;
            Colour(toggle);
            countToggles.Add(toggle);
        }
        y += 8;
        var start = Button(setup, "StartQuiz", "quizStart", "Start quiz", panel.StartQuiz, ref y, ButtonHeight);
        start.GetComponent<Image>()!.color = Mark;
        Button(setup, "ReplayQuiz", "quizReplay", "Replay last quiz", panel.ReplayQuiz, ref y, ButtonHeight);
        // The rows are placed by hand, so the scroll content gets its height from the cursor. This
        // must stay after the last setup row: a row added below it would lie outside the
        // scrollable height.
        setup.sizeDelta = new Vector2(0, y + Margin);

        // ---- the open question ----
        var asking = page.AddRect("Question").Stretch();
        // The cursor is used again from the top, because this view lies over the same rect as the
        // setup view and QuizPanel shows one of them at a time.
        y = Margin;
        var question = Label(asking, "QuestionText", "", 17, ref y, 26);
        question.fontStyle = FontStyle.Bold;
        quiz.question = question;
        var status = Label(asking, "Status", "", 14, ref y, 20);
        quiz.questionStatus = status;
        quiz.quizProgress = Bar(asking, "Progress", Mark, ref y);
        y += 6;
        var counts = Line(asking, "Counts", ref y, 20);
        quiz.nrCorrectAnswered = Count(counts, "Correct", "quizCorrect", "Correct", 0);
        quiz.nrWronglyAnswered = Count(counts, "Wrong", "quizWrong", "Wrong", 0.5f);
        y += 8;
        var answerButtons = new List<QuizButton_Gos>();
        for (int i = 0; i < AnswerButtons; i++)
        {
            // Built without a key, caption or handler: the quiz's answer component takes over the
            // label and the click just below. The four buttons start at y 98, 138, 178 and 218,
            // each 38 high with a gap of 2.
            var b = Button(asking, "Answer" + (i + 1), "", "", null, ref y, AnswerHeight);
            b.GetComponent<Image>()!.color = Color.white;
            var label = b.GetComponentInChildren<Text>(true)!;
            label.color = DarkText;
            label.fontSize = 15;
            var answer = b.gameObject.AddComponent<QuizButton_Gos>();
            answer.answerLabel = label;
            b.onClick.AddPersistentListener(answer, nameof(QuizButton_Gos.CheckAnswer));
            answerButtons.Add(answer);
            y += 2;
        }
        quiz.answerButtons = answerButtons;
        y += 10;
        Button(asking, "StopQuiz", "quizStop", "Stop quiz", quiz.QuitQuiz, ref y, ButtonHeight);
        // The question and results views start hidden, leaving the setup view as the one shown
        // first, the same state QuizPanel.ShowSetup produces.
        asking.gameObject.SetActive(false);

        // ---- results ----
        var done = page.AddRect("Results").Stretch();
        y = Margin;
        Heading(done, "Title", "quizResults", "Results", 17, ref y);
        var gradeLine = Line(done, "Grade", ref y, 30);
        var gradeHeading = gradeLine.AddLabel("Heading", "Grade", 15, TextAnchor.MiddleLeft, DarkText);
        gradeHeading.rectTransform.Stretch(0, 120, 0, 0);
        PageTitle.Translate(gradeHeading, "quizGrade");
        var grade = gradeLine.AddLabel("Value", "", 24, TextAnchor.MiddleRight, DarkText);
        grade.fontStyle = FontStyle.Bold;
        grade.rectTransform.Stretch(120, 0, 0, 0);
        var gradeFill = Bar(done, "GradeBar", Right, ref y);
        y += 8;
        // The button row hangs from the bottom edge, from 10 to 42 above it, so it stays put
        // whatever the page's height. The answer list ends 2 * 10 + 32 = 52 above the bottom, one
        // margin clear of it.
        var buttons = done.AddRect("Buttons");
        buttons.anchorMin = new Vector2(0, 0);
        buttons.anchorMax = new Vector2(1, 0);
        buttons.pivot = new Vector2(0.5f, 0);
        buttons.offsetMin = new Vector2(Margin, Margin);
        buttons.offsetMax = new Vector2(-Margin, Margin + ButtonHeight);
        var replay = buttons.AddButton("Replay", "Replay", panel.ReplayQuiz, 14);
        ((RectTransform)replay.transform).Stretch(0, 0, 0, 0).anchorMax = new Vector2(0.49f, 1);
        Translate(replay, "quizReplay");
        var again = buttons.AddButton("NewQuiz", "New quiz", panel.ShowSetup, 14);
        var againRect = (RectTransform)again.transform;
        againRect.Stretch();
        // Has to follow Stretch, which sets the anchors itself. Replay ends at 0.49 of the width
        // and this one begins at 0.51, leaving a gap of 2 percent that scales with the page.
        againRect.anchorMin = new Vector2(0.51f, 0);
        Translate(again, "quizNew");

        var scroll = done.AddScrollView("AnswerList");
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, y, 2 * Margin + ButtonHeight);
        var content = scroll.content!;
        // The answers stand in a grid whose columns follow the page's width: one in a side panel, more in a
        // wide sheet; the cells stretch to fill the row.
        DynamicGrid.OnScrollContent(scroll, new Vector2(ResultCellWidth, ResultRowHeight), 4, 2);

        // The order is fixed by what each piece needs: the row template refers to the screenshot
        // view, and the results component refers to the template.
        var view = BuildScreenshotView(overlay);
        var template = BuildRow(done, view);
        var results = page.gameObject.AddComponent<Quiz_Results>();
        // Read once, while building: assigning the quiz another folder later does not change the
        // one held here.
        results.saveResultsFolder = quiz.saveResultsFolder;
        results.grade = grade;
        results.gradeProgress = gradeFill;
        results.elementToInstantiate = template;
        results.parentElementTo = content;
        done.gameObject.SetActive(false);

        panel.results = results;
        panel.setupView = setupScroll.gameObject;
        panel.questionView = asking.gameObject;
        panel.resultsView = done.gameObject;
        // The screenshot view is built on the overlay and not under this page, so hiding the page
        // does not hide it. The panel needs this reference to close it when it is disabled.
        panel.screenshotView = view;
        // From here on the quiz's events choose the view: a start opens the question, a finish
        // with results opens the results, and both an exit and a finish without results return to
        // the setup.
        quiz.OnQuizStart.AddPersistentListener(panel, nameof(QuizPanel.ShowQuestion));
        quiz.OnQuizExitted.AddPersistentListener(panel, nameof(QuizPanel.ShowSetup));
        quiz.OnQuizFinishedShowResults.AddPersistentListener(panel, nameof(QuizPanel.ShowResults));
        quiz.OnQuizFinishedDontShowResults.AddPersistentListener(panel, nameof(QuizPanel.ShowSetup));

        page.gameObject.SetActive(false);
        return new QuizPage
        {
            page = page.gameObject, quiz = quiz, settings = settings, results = results, panel = panel,
            setToggles = setToggles, countToggles = countToggles, answerButtons = answerButtons, rowTemplate = template,
            screenshotView = view,
        };
    }

    /// <summary>The row every answer is copied from: marks for right and wrong, the icon and the answers; a tap
    /// shows the answer's screenshot full screen.</summary>
    static Quiz_ResultsElement BuildRow(RectTransform parent, QuizScreenshotView view)
    {
        // The template hangs from the results view and not from the list's content, so it takes up
        // no grid cell itself; it is switched off once it is wired.
        var button = parent.AddRowTemplate("AnswerRow", ResultRowHeight, 0);
        ((RectTransform)button.transform).Prefer(height: ResultRowHeight);
        var row = button.gameObject.AddComponent<Quiz_ResultsElement>();
        // Both marks occupy the same strip, 6 wide, at the left edge. The row component shows one
        // and hides the other depending on the answer, so they never need separate space.
        var right = button.AddPanel("RightMark", Right);
        right.rectTransform.Dock(RectTransform.Edge.Left, 6);
        var wrong = button.AddPanel("WrongMark", Wrong);
        wrong.rectTransform.Dock(RectTransform.Edge.Left, 6);
        row.showIfCorrectElseHide = new List<GameObject> { right.gameObject };
        row.showIfWrongElseHide = new List<GameObject> { wrong.gameObject };
        var iconRect = button.AddRect("Icon");
        iconRect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(IconSide, IconSide), new Vector2(0, 0.5f));
        var icon = iconRect.gameObject.AddComponent<RawImage>();
        // Lets a tap on the icon reach the row's button beneath it.
        icon.raycastTarget = false;
        row.icon = icon;
        var text = button.AddLabel("Answers", "", 13, TextAnchor.MiddleLeft, DarkText);
        // The icon starts at 12 and is 56 wide, so it ends at 68; the text begins at 76, which
        // leaves 8 between them.
        text.rectTransform.Stretch(IconSide + 20, 6, 4, 4);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        row.yourAnswerAndCorrectAnswerComp = text;
        // The row is told which object to show and which picture to fill, and its event then has
        // the view fit itself to the screenshot.
        row.showOnFullScreenshot = view.gameObject;
        row.displayFullScreenshotOn = view.picture;
        row.OnShowFullScreenshot.AddPersistentListener(view, nameof(QuizScreenshotView.Fit));
        button.onClick.AddPersistentListener(row, nameof(Quiz_ResultsElement.ShowFullScreenshot));
        button.gameObject.SetActive(false);
        return row;
    }

    static QuizScreenshotView BuildScreenshotView(RectTransform overlay)
    {
        var (full, close) = Jingluo.Atlas.Model.FullScreenImage.Build(overlay, "QuizScreenshot");
        var view = full.gameObject.AddComponent<QuizScreenshotView>();
        view.picture = full.picture;
        view.fitter = full.fitter;
        close.onClick.AddPersistentListener(view, nameof(QuizScreenshotView.Close));
        return view;
    }

    // ---- small pieces ----------------------------------------------------------------------------

    static RectTransform Line(RectTransform parent, string name, ref float y, float height)
    {
        // Anchored to the parent's top edge with a margin at each side, so the row follows the
        // parent's width but keeps its distance from the top. Offsets count upwards, hence the
        // minus signs: with y at 10 and a height of 27 the row runs from -10 down to -37, and y
        // becomes 37.
        var rect = parent.AddRect(name);
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0, 1);
        rect.offsetMin = new Vector2(Margin, -y - height);
        rect.offsetMax = new Vector2(-Margin, -y);
        y += height;
        return rect;
    }

    /// <summary>A thin bar filled from the left, empty at first.</summary>
    static Image Bar(RectTransform parent, string name, Color colour, ref float y)
    {
        var bar = Line(parent, name, ref y, 8);
        bar.gameObject.AddComponent<Image>().color = Box;
        var fill = bar.AddPanel("Fill", colour);
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        // The fill is returned, not the box behind it, so the caller moves the bar by setting
        // fillAmount between 0 and 1.
        return fill;
    }

    static Text Label(RectTransform parent, string name, string text, float size, ref float y, float height)
    {
        var line = Line(parent, name, ref y, height);
        var label = line.AddLabel("Text", text, size, TextAnchor.MiddleLeft, DarkText);
        label.rectTransform.Stretch();
        return label;
    }

    static void Heading(RectTransform parent, string name, string key, string text, float size, ref float y) =>
        PageTitle.Add(Line(parent, name, ref y, size + 10), text, key, size, "Text").rectTransform.Stretch();

    static Toggle Toggle(RectTransform parent, string name, string key, string label, bool on, ToggleGroup? group, ref float y)
    {
        var line = Line(parent, name, ref y, RowHeight);
        var toggle = line.AddToggle("Toggle", label, on, group, null, 13);
        ((RectTransform)toggle.transform).Stretch();
        Colour(toggle);
        var text = toggle.GetComponentInChildren<Text>(true);
        // An empty key leaves the label as given, with no translation attached.
        if (text != null && key.Length > 0) text.gameObject.AddComponent<TranslateText>().key = key;
        return toggle;
    }

    static Button Button(RectTransform parent, string name, string key, string label, Action? onClick, ref float y, float height)
    {
        // The given name goes to the surrounding line; the button inside it is always called
        // "Button". A search by name finds the line, and the button is its child.
        var line = Line(parent, name, ref y, height);
        var button = line.AddButton("Button", label, onClick, 14);
        ((RectTransform)button.transform).Stretch();
        if (key.Length > 0) Translate(button, key);
        return button;
    }

    static Text Count(RectTransform line, string name, string key, string label, float from)
    {
        // Takes half of the line, starting at the given fraction: 0 for the left half, 0.5 for the
        // right.
        var rect = line.AddRect(name);
        rect.anchorMin = new Vector2(from, 0);
        rect.anchorMax = new Vector2(from + 0.5f, 1);
        rect.offsetMin = rect.offsetMax = Vector2.zero;
        var heading = rect.AddLabel("Label", label, 14, TextAnchor.MiddleLeft, DarkText);
        // The heading stops 40 short of the right edge and the value ends 10 short of it, which
        // keeps 30 clear for the digits.
        heading.rectTransform.Stretch(0, 40, 0, 0);
        PageTitle.Translate(heading, key);
        var value = rect.AddLabel("Value", "0", 14, TextAnchor.MiddleRight, DarkText);
        value.fontStyle = FontStyle.Bold;
        value.rectTransform.Stretch(0, 10, 0, 0);
        return value;
    }

    /// <summary>
    /// This overload hides the statically imported one for unqualified calls within the class,
    /// which is why plain texts are translated through PageTitle.Translate by its full name.
    /// </summary>
    static void Translate(Button button, string key) => PageTitle.Translate(button.GetComponentInChildren<Text>(true), key);

    /// <summary>The check box look of the light panels: a light box with a blue mark when on.</summary>
    internal static void Colour(Toggle toggle)
    {
        // The type test also skips a toggle that has no target graphic.
        if (toggle.targetGraphic is Image box) box.color = Box;
        if (toggle.graphic != null) toggle.graphic.color = Mark;
        foreach (var t in toggle.GetComponentsInChildren<Text>(true)) t.color = DarkText;
    }
}
