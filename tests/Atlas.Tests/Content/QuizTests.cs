// The quiz in a small working scene: the real quiz page (built as the app builds it) over a row of parts,
// the popup panel and loading overlay, the camera rig and the selection. Answers are given through the
// answer buttons; what the quiz stores is read back from the persistent folder.
using System.IO;
using System.Xml.Linq;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Drives the quiz for the test classes below: Build makes the page and hooks its events, Start
/// opens the first question, Answer taps a button and runs on to the next stop, and
/// PressPopupButton closes whatever the quiz asks or reports. A test checks the quiz's own fields,
/// the event list and the stored files in between. Dispose has to run, because the current quiz is
/// also held in a static field.
/// </summary>
public sealed class QuizScene : IDisposable
{
    public readonly ContentScene scene;
    public QuizPage page = null!;
    public readonly List<SelectionObject> parts = new();
    /// <summary>
    /// Quiz events in the order they were raised, so a test can compare the whole sequence at once.
    /// Build adds listeners without clearing the list, so entries from an earlier page stay in it.
    /// </summary>
    public readonly List<string> events = new();

    /// <summary>
    /// Parts are named P0, P1 and so on, three units apart. The default of six is one more than the
    /// five distinct names a start needs with four answer buttons; zero gives a page with an empty
    /// set, for tests that bring their own parts or only read results.
    /// </summary>
    public QuizScene(int partCount = 6, Languages language = Languages.english)
    {
        scene = new ContentScene(language);
        for (int i = 0; i < partCount; i++) parts.Add(scene.AddPart("P" + i, at: new Vector3(i * 3, 95, 0)));
        Build(parts.Select(p => p.gameObject).ToList());
    }

    /// <summary>
    /// Can be called again to get a new page over the same scene and data folder. The quiz property
    /// follows the page field, so afterwards everything here talks to the new quiz; callers switch
    /// the old page off first. One frame is run before the page is used.
    /// </summary>
    public void Build(List<GameObject> set)
    {
        page = QuizPanelBuilder.Build(scene.leftPanel, (RectTransform)scene.canvas.transform,
            new[] { new QuizSetOption("Set", "set", "Set", set, on: true) }, new[] { scene.rig.camera },
            new GetChildrenOptions { parents = new List<GameObject> { scene.model }, includeChildren = true, includeInactive = true });
        page.page.SetActive(true);
        quiz.OnQuizStart.AddListener(() => events.Add("start"));
        quiz.OnQuizEnd.AddListener(() => events.Add("end"));
        quiz.OnQuizExitted.AddListener(() => events.Add("exit"));
        quiz.OnQuizFinishedShowResults.AddListener(() => events.Add("results"));
        scene.host.Step();
    }

    public Quiz_Gos quiz => page.quiz;
    public string Folder => quiz.saveResultsFolder;
    /// <summary>
    /// The path must not begin with a slash: Path.Combine returns a rooted second argument alone
    /// and would drop the persistent folder.
    /// </summary>
    public string Full(string relative) => Path.Combine(scene.PersistentRoot, relative);
    public bool Overlay => scene.popups.loadingScreen.activeSelf;

    /// <summary>Starts as the page's button does and runs until the first question is open (or the start gave up).</summary>
    public void Start(int questions)
    {
        quiz.numberOfQuestions = questions;
        page.panel.StartQuiz();
        // Settle discards what RunUntil returns, so a quiz that gets stuck does not fail here but
        // in the test's next assertion.
        Settle();
    }

    /// <summary>Runs until a question is open on the shown question view and the camera has flown to it, or the
    /// quiz has stopped or asks something.</summary>
    public void Settle() =>
        scene.host.RunUntil(() => (quiz.awaitingAnswer && page.panel.questionView!.activeInHierarchy && !Overlay
            && AutoLocate_Manager.Instance()?.flying != true) || !quiz.isRunning || scene.popups.popupObject.activeSelf, 600);

    /// <summary>
    /// Comparing the label test with the flag serves both cases: true finds the button whose label
    /// equals the correct answer, false the first one whose label differs. It only makes sense
    /// while a question is open, since the labels and the correct answer belong to that question;
    /// First throws when no button fits.
    /// </summary>
    public QuizButton_Gos Button(bool correct) =>
        page.answerButtons.First(b => (b.answerLabel!.text == quiz.correctAnswer) == correct);

    /// <summary>Taps an answer and runs until the next question is open, or the quiz is over.</summary>
    public void Answer(bool correct)
    {
        Button(correct).CheckAnswer();
        int asked = quiz.currentQuestionNr;
        // Waits for a sign that this answer has been dealt with: a new question number, the end of
        // the quiz, or a popup. Without this step Settle could take the question just answered for
        // the next one and return too early.
        scene.host.RunUntil(() => !Overlay && (quiz.currentQuestionNr != asked || !quiz.isRunning || scene.popups.popupObject.activeSelf), 60);
        Settle();
    }

    /// <summary>
    /// Presses button 1 by default and button 2 for any other value. It fails the test if no popup
    /// comes up or if the popup does not close.
    /// </summary>
    public void PressPopupButton(int which = 1)
    {
        var manager = scene.popups.popupManager;
        // The button is pressed only once the popup is current and its opening animation has
        // finished.
        Assert.True(scene.host.RunUntil(() => manager.current != null && !scene.popups.tween.IsTweening, 120));
        (which == 1 ? manager.button1 : manager.button2)!.onClick.Invoke();
        Assert.True(scene.host.RunUntil(() => !scene.popups.popupObject.activeSelf, 120));
        // A few more frames let whatever the button set going take effect, such as the next popup
        // in line or the end of the quiz.
        scene.host.Step(3);
    }

    /// <summary>
    /// Returns a new list of names, so a test can keep it and compare it after a later quiz has
    /// changed the quiz's own record.
    /// </summary>
    public List<string> Asked() => quiz.prevQuizObjs.Select(go => go.name).ToList();

    public void Dispose()
    {
        // The static reference would outlive the scene and hand the next test a quiz whose objects
        // are gone.
        Quiz_Gos.instance = null;
        scene.Dispose();
    }
}

/// <summary>
/// Runs whole quizzes from start to end. xUnit creates a new instance for every test case, so each
/// one begins with its own six-part scene and no stored answers left by another test.
/// </summary>
public sealed class QuizRunTests : IDisposable
{
    readonly QuizScene s = new();

    /// <summary>Record files declare "utf-16" but are stored as UTF-8, so they are parsed from their text.</summary>
    XDocument Xml(string relative) => XDocument.Parse(File.ReadAllText(s.Full(relative)));

    public void Dispose() => s.Dispose();

    /// <summary>
    /// With four answer buttons, five distinct names are enough and four are not. The set holds two
    /// objects more than the count, a namesake and a switched-off part: for 5 that makes seven
    /// objects, of which five end up in the pool; for 4 it makes six, of which four count, and the
    /// start is refused.
    /// </summary>
    [Theory]
    [InlineData(5, true)]    // exactly buttons + 1 distinct names
    [InlineData(4, false)]
    public void The_pool_needs_one_more_distinct_part_than_there_are_answer_buttons(int distinct, bool starts)
    {
        using var q = new QuizScene(0);
        var set = new List<GameObject>();
        for (int i = 0; i < distinct; i++) set.Add(q.scene.AddPart("N" + i, at: new Vector3(i, 95, 0)).gameObject);
        // A namesake counts once, and a part the visibility menu switched off counts not at all.
        set.Add(q.scene.AddPart("N0", at: new Vector3(50, 95, 0)).gameObject);
        var off = q.scene.AddPart("Off", at: new Vector3(60, 95, 0)).gameObject;
        off.SetActive(false);
        set.Add(off);
        // The scene was built with no parts, so its first page is switched off and a second one is
        // built over the set made here.
        q.page.page.SetActive(false);
        q.Build(set);

        q.Start(3);
        if (starts)
        {
            Assert.True(q.quiz.awaitingAnswer);
            Assert.Equal(distinct, q.quiz.gosToUse.Count);
            Assert.DoesNotContain(off, q.quiz.gosToUse);
            Assert.Equal(new[] { "start" }, q.events);
            return;
        }
        Assert.Equal("~error|~notenoughselectablestostartquiz", q.scene.Popup);
        Assert.False(q.Overlay);
        q.PressPopupButton();
        // A refused start counts as done once its notice is closed, but it raises no event, not
        // even the start. The switched-off part must also still be off, so a failed attempt leaves
        // visibility as it was.
        Assert.True(q.quiz.quizIsDone);
        Assert.False(q.quiz.isRunning);
        Assert.Empty(q.events);
        Assert.False(off.activeSelf);
    }

    /// <summary>
    /// Answers right, wrong, right. The folder is made of the half and the question number, so the
    /// files land in correct/1, wrong/2 and correct/3, and the summary counts 2 right, 1 wrong, 3
    /// asked.
    /// </summary>
    [Fact]
    public void Every_answer_is_stored_with_its_pictures_and_the_summary_follows_the_last()
    {
        // With the feedback popup off, Answer runs straight on to the next question instead of
        // stopping at a popup that has to be pressed.
        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(3);
        var asked = new List<string>();
        foreach (bool correct in new[] { true, false, true })
        {
            // Noted before the answer is given, because the next question replaces the quiz's
            // correct answer.
            asked.Add(s.quiz.correctAnswer!);
            s.Answer(correct);
        }
        Assert.Equal(new[] { "start", "end", "results" }, s.events);
        Assert.False(s.Overlay);

        var data = Xml("learning/goquiz/wrong/2/data.xml");
        Assert.Equal("QuestionData", data.Root!.Name.LocalName);
        // Compares the sequence, so the order of the elements in the record is fixed here as well
        // as their names.
        Assert.Equal(new[] { "question", "userAnswer", "correctAnswer", "questionNr", "iconUrl", "fullScreenshotUrl", "correctlyAnswered" },
            data.Root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal("What is selected?", data.Root.Element("question")!.Value);
        Assert.Equal(asked[1], data.Root.Element("correctAnswer")!.Value);
        Assert.NotEqual(asked[1], data.Root.Element("userAnswer")!.Value);
        Assert.Equal("2", data.Root.Element("questionNr")!.Value);
        Assert.Equal("learning/goquiz/wrong/2/icon.png", data.Root.Element("iconUrl")!.Value);
        Assert.Equal("learning/goquiz/wrong/2/screenshot.png", data.Root.Element("fullScreenshotUrl")!.Value);
        Assert.Equal("false", data.Root.Element("correctlyAnswered")!.Value);
        Assert.Equal("true", Xml("learning/goquiz/correct/3/data.xml").Root!.Element("correctlyAnswered")!.Value);
        // Stored as UTF-8 with a byte-order mark, as every record file.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(s.Full("learning/goquiz/correct/1/data.xml"))[..3]);

        foreach (var (folder, w, h) in new[] { ("correct/1", 1024, 576), ("wrong/2", 1024, 576) })
        {
            // LoadImage resizes the texture to the picture it reads, so the 1 by 1 start size does
            // not matter and the size checked afterwards is that of the stored file.
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(s.Full("learning/goquiz/" + folder + "/screenshot.png"))));
            Assert.Equal((w, h), (shot.width, shot.height));
            var icon = new Texture2D(1, 1);
            Assert.True(icon.LoadImage(File.ReadAllBytes(s.Full("learning/goquiz/" + folder + "/icon.png"))));
            Assert.Equal((256, 256), (icon.width, icon.height));
        }
        // The second answer was wrong, so its number must not turn up under the correct half as
        // well.
        Assert.False(Directory.Exists(s.Full("learning/goquiz/correct/2")));

        var summary = Xml("learning/goquiz/globalquizresults.xml").Root!;
        Assert.Equal("GlobalQuizResult", summary.Name.LocalName);
        Assert.Equal(new[] { "2", "1", "3" }, new[] { "nrCorrect", "nrWrong", "nrQuestions" }.Select(n => summary.Element(n)!.Value));

        // A second start deletes the previous results first.
        s.Start(3);
        // Checked while the new quiz's first question is still open, before a new answer could
        // create the folder again.
        Assert.False(Directory.Exists(s.Full("learning/goquiz/correct")));
        Assert.False(File.Exists(s.Full("learning/goquiz/globalquizresults.xml")));
    }

    /// <summary>
    /// The start is done by hand here because Settle waits for the camera to arrive, and this test
    /// needs the answer to be given before that.
    /// </summary>
    [Fact]
    public void An_answer_given_while_the_camera_still_flies_to_the_point_is_pictured_once_it_has_arrived()
    {
        s.quiz.showFeedbackPopupEachQuestion = false;
        s.quiz.numberOfQuestions = 2;
        s.page.panel.StartQuiz();
        Assert.True(s.scene.host.RunUntil(() => s.quiz.awaitingAnswer && s.page.panel.questionView!.activeInHierarchy, 60));
        var flights = AutoLocate_Manager.Instance()!;
        // Guards the test itself: if the flight had already ended, the check at the bottom would
        // pass without proving anything.
        Assert.True(flights.flying, "the question's flight is over already: the test shows nothing");

        s.Button(correct: true).CheckAnswer();
        string shot = s.Full("learning/goquiz/correct/1/screenshot.png");
        bool arrived = false;
        for (int frame = 0; frame < 600 && !File.Exists(shot); frame++)
        {
            // Sampled before each frame, so it becomes true only if the camera had arrived before
            // the frame that wrote the file. A picture taken in mid-flight ends the loop with the
            // flag still false.
            arrived |= !flights.flying;
            s.scene.host.Step();
        }
        Assert.True(File.Exists(shot), "no picture of the answer");
        Assert.True(arrived, "the answer was pictured while the camera was still on its way");
    }

    /// <summary>
    /// Leaves the feedback popup on. Answer then returns with the popup open: the wrong count is
    /// already 1, but the question number stays at 1 and moves to 2 only after the button is
    /// pressed.
    /// </summary>
    [Fact]
    public void A_wrong_answer_names_the_right_one_and_the_next_question_waits_for_ok()
    {
        s.Start(2);
        string right = s.quiz.correctAnswer!;
        s.Answer(false);
        // The part before the bar is the popup's title, which is empty for answer feedback.
        Assert.Equal("|~answerWasIncorrect" + right, s.scene.Popup);
        Assert.Equal(1, s.quiz.currentQuestionNr);
        Assert.Equal(1, s.quiz.wronglyAnswerednr);
        Assert.Equal("1", s.quiz.nrWronglyAnswered!.text);
        s.PressPopupButton();
        Assert.Equal(2, s.quiz.currentQuestionNr);
        Assert.True(s.quiz.awaitingAnswer);
        Assert.Equal("2/2", s.quiz.questionStatus!.text);
    }

    /// <summary>
    /// Taps three times for one question: the right button, a wrong one in the same frame, and the
    /// right one again a frame later. The counts must end at one right and none wrong, and no
    /// folder for wrong answers may appear.
    /// </summary>
    [Fact]
    public void A_second_tap_while_an_answer_is_saved_is_ignored_and_the_overlay_always_goes()
    {
        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(2);
        var button = s.Button(correct: true);
        button.CheckAnswer();
        s.Button(correct: false).CheckAnswer();
        s.scene.host.Step();
        button.CheckAnswer();
        s.scene.host.RunUntil(() => !s.Overlay, 30);
        Assert.Equal((1, 0), (s.quiz.correctlyAnsweredNr, s.quiz.wronglyAnswerednr));
        Assert.False(Directory.Exists(s.Full("learning/goquiz/wrong")));

        // Leaving the page in the middle of an answer ends the quiz and takes the overlay down.
        s.Settle();
        // The second question is answered and left one frame later, while the overlay is still up.
        // Work cut short by switching the page off cannot take the overlay down itself, so this
        // checks that leaving the page does, and that selecting is allowed again.
        s.Button(correct: true).CheckAnswer();
        s.scene.host.Step();
        Assert.True(s.Overlay);
        s.page.page.SetActive(false);
        s.scene.host.Step(3);
        Assert.False(s.Overlay);
        Assert.False(s.quiz.isRunning);
        Assert.Contains("exit", s.events);
        Assert.True(s.scene.selection.manager.selectionsAllowed);
    }

    /// <summary>
    /// Sets up something for each thing the quiz changes: a part switched off, a part selected and
    /// a view moved away from its start. After quitting, all three must be back.
    /// </summary>
    [Fact]
    public void The_quiz_puts_back_the_visibility_selection_and_view_it_found()
    {
        var shown = s.parts[1];
        var off = s.scene.AddPart("Switched off", at: new Vector3(1, 95, 0));
        off.gameObject.SetActive(false);
        s.scene.Select(shown);
        var nav = s.scene.rig.navigation;
        nav.targetPosition = new Vector3(5, 120, 3);
        nav.targetDistance = 77f;
        // Lets the navigation come to rest, so the view read on the next line is the one the quiz
        // finds at its start rather than one still changing.
        s.scene.host.Step(60);
        var found = (nav.targetPosition, nav.targetDistance);

        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(3);
        Assert.False(s.scene.selection.manager.selectionsAllowed);
        s.Answer(true);
        s.quiz.QuitQuiz();
        // Quitting asks first; the quiz goes on until button 1 confirms it.
        s.PressPopupButton();
        Assert.Equal(new[] { "start", "exit" }, s.events);
        Assert.False(off.gameObject.activeSelf);
        Assert.Equal(new[] { shown }, s.scene.selection.manager.currSelections);
        Assert.True(s.scene.selection.manager.selectionsAllowed);
        // The view is not back at once, so the camera gets 200 frames before it is compared, and
        // then with a small tolerance.
        s.scene.host.Step(200);
        Assert.True((nav.targetPosition - found.targetPosition).magnitude < 0.01f);
        Assert.Equal(found.targetDistance, nav.targetDistance, 2);
        // Quitting writes no summary; the answer saved so far stays.
        Assert.False(File.Exists(s.Full("learning/goquiz/globalquizresults.xml")));
        Assert.True(File.Exists(s.Full("learning/goquiz/correct/1/data.xml")));
    }

    /// <summary>
    /// Covers replays within one session. With nothing played yet, the restart is refused with a
    /// notice and the replay flag is cleared, so it cannot turn the next ordinary start into a
    /// replay.
    /// </summary>
    [Fact]
    public void A_replay_asks_the_recorded_parts_in_order_and_after_an_early_quit_only_those()
    {
        s.quiz.RestartQuiz();
        Assert.Equal("~error|~cannotrestartquiz", s.scene.Popup);
        Assert.False(s.quiz.restartPrevQuiz);
        s.PressPopupButton();

        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(4);
        for (int i = 0; i < 4; i++) s.Answer(true);
        var first = s.Asked();
        Assert.Equal(4, first.Count);

        // Two rounds show that a replay keeps the record it was made from. The answers are wrong
        // this time, which must change neither the parts nor their order.
        for (int replay = 0; replay < 2; replay++)
        {
            s.quiz.RestartQuiz();
            s.Settle();
            var asked = new List<string>();
            while (s.quiz.isRunning)
            {
                // Read before answering, since Answer moves on to the next question. The loop ends
                // when the last answer stops the quiz.
                asked.Add(s.quiz.correctAnswer!);
                s.Answer(false);
            }
            Assert.Equal(first, asked);
            Assert.False(s.quiz.restartPrevQuiz);
        }

        // A fresh quiz quit after two questions: its replay asks those two and grades out of two.
        s.Start(5);
        s.Answer(true);
        // One question is answered and the second is open, so the record holds two parts although
        // five were asked for. The replay therefore starts at 1/2 and its summary counts 2
        // questions.
        s.quiz.QuitQuiz();
        s.PressPopupButton();
        var recorded = s.Asked();
        Assert.Equal(2, recorded.Count);
        s.quiz.RestartQuiz();
        s.Settle();
        Assert.Equal("1/2", s.quiz.questionStatus!.text);
        var again = new List<string>();
        while (s.quiz.isRunning)
        {
            again.Add(s.quiz.correctAnswer!);
            s.Answer(true);
        }
        Assert.Equal(recorded, again);
        Assert.Equal("2", Xml("learning/goquiz/globalquizresults.xml").Root!.Element("nrQuestions")!.Value);
    }

    /// <summary>
    /// Here the order has to come from the stored files, since a new quiz has nothing in memory.
    /// </summary>
    [Fact]
    public void A_later_session_replays_the_last_quiz_from_its_stored_answers()
    {
        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(4);
        // Alternates right and wrong, so the records are spread over correct/1, wrong/2, correct/3
        // and wrong/4. A replay in the right order has to merge both halves by question number.
        for (int i = 0; i < 4; i++) s.Answer(i % 2 == 0);
        var first = s.Asked();

        // Returns the parts asked, in order, and answers each one correctly, which also stores the
        // replay's own answers for the next call. An empty list means that no question was opened.
        List<string> ReplayInNewSession()
        {
            // A fresh quiz page with nothing in memory, over the same data folder; its setup's replay button.
            s.page.page.SetActive(false);
            s.Build(s.parts.Select(p => p.gameObject).ToList());
            s.quiz.showFeedbackPopupEachQuestion = false;
            s.page.page.GetComponentsInChildren<Button>(true).First(b => b.transform.parent?.name == "ReplayQuiz").onClick.Invoke();
            s.Settle();
            var asked = new List<string>();
            // Also asks for an open question, so the loop ends as well when the quiz has stopped
            // to report something instead of asking.
            while (s.quiz.isRunning && s.quiz.awaitingAnswer)
            {
                asked.Add(s.quiz.correctAnswer!);
                s.Answer(true);
            }
            return asked;
        }

        Assert.Equal(first, ReplayInNewSession());

        // An answer naming a part the model no longer has ends the replay before that question.
        var third = Directory.GetFiles(s.Full("learning/goquiz"), "data.xml", SearchOption.AllDirectories)
            .Single(f => Path.GetFileName(Path.GetDirectoryName(f)) == "3");
        // Changes the stored answer of question 3, the third name in the list, to one that no part
        // has. The replay must then ask the first two questions and end, instead of skipping the
        // third and going on to the fourth.
        File.WriteAllText(third, File.ReadAllText(third).Replace("<correctAnswer>" + first[2] + "<", "<correctAnswer>Gone<"));
        Assert.Equal(first.Take(2), ReplayInNewSession());

        // Nothing stored: the notice, as before any quiz.
        Directory.Delete(s.Full("learning/goquiz"), recursive: true);
        Assert.Empty(ReplayInNewSession());
        Assert.Equal("~error|~cannotrestartquiz", s.scene.Popup);
    }

    /// <summary>
    /// A count of zero is raised to one: the status reads 1/1, the progress bar is full on that
    /// single question, and one right answer out of one gives 10.0.
    /// </summary>
    [Fact]
    public void Zero_questions_asks_one_and_grades_it()
    {
        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(0);
        Assert.Equal("1/1", s.quiz.questionStatus!.text);
        Assert.Equal(1f, s.quiz.quizProgress!.fillAmount);
        s.Answer(true);
        Assert.False(s.quiz.isRunning);
        Assert.Contains("results", s.events);
        Assert.Equal("10.0", s.page.results.grade!.text);
    }

    /// <summary>
    /// Pins down that CheckAnswer still works on a finished quiz and raises both closing events
    /// again. Listeners of these events can therefore be called more than once for the same quiz.
    /// </summary>
    [Fact]
    public void An_answer_tap_after_the_end_ends_it_again()
    {
        s.quiz.showFeedbackPopupEachQuestion = false;
        s.Start(1);
        s.Answer(true);
        // Drops the events of the regular end, so the list compared below holds just those of the
        // late answer.
        s.events.Clear();
        // The answer buttons are hidden with the question by now; the quiz itself still takes a late answer.
        s.quiz.StartCoroutine(s.quiz.CheckAnswer("P1"));
        s.scene.host.Step(2);
        Assert.Equal(new[] { "end", "results" }, s.events);
    }

    /// <summary>
    /// A start deletes the previous results, so a folder that reached other data would cost the
    /// user those files. The cases cover blank names, the root, steps to a parent folder, the app's
    /// own folders including a different casing, and an empty path segment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/")]
    [InlineData("..")]
    [InlineData("../elsewhere")]
    [InlineData("learning/../settings")]
    [InlineData("settings")]
    [InlineData("Settings/quiz")]
    [InlineData("states")]
    [InlineData("texts/english")]
    [InlineData("learning//goquiz")]
    public void A_results_folder_that_could_reach_the_apps_own_files_is_refused(string folder)
    {
        // Puts a file where several of the refused folders point, to prove at the end that the
        // start stopped before deleting anything.
        Directory.CreateDirectory(s.Full("settings"));
        File.WriteAllText(s.Full("settings/appSettingsv2.xml"), "kept");
        s.quiz.saveResultsFolder = folder;
        s.Start(3);
        Assert.Equal("~error|~quizfolderrefused", s.scene.Popup);
        Assert.False(s.quiz.isRunning);
        Assert.Empty(s.events);
        Assert.Equal("kept", File.ReadAllText(s.Full("settings/appSettingsv2.xml")));
    }

    /// <summary>
    /// Shows the limits of the refusal: a leading slash is accepted, and so is a dot inside a name,
    /// while a segment of two dots is not.
    /// </summary>
    [Theory]
    [InlineData("learning/goquiz", true)]
    [InlineData("/learning/goquiz", true)]
    [InlineData("quiz.v2", true)]
    [InlineData("..", false)]
    public void Results_folders_inside_the_apps_quiz_space_are_accepted(string folder, bool safe) =>
        Assert.Equal(safe, QuizFolder.IsSafe(folder));
}

/// <summary>
/// Tests the choice of wrong answers through the static methods alone. A bare host with an empty
/// scene is enough, because the parts need just a name and a position.
/// </summary>
public class QuizDistractorTests
{
    [Fact]
    public void Distractors_always_come_from_the_ten_nearest_differently_named_parts()
    {
        using var host = new HeadlessHost(0.02);
        host.LoadScene("distractors", _ => { });
        // A fixed seed makes the 300 draws below the same on every run, so the test cannot fail by
        // chance.
        Random.InitState(1234);
        // 30 parts on a line, the question part at one end, and a namesake of it right beside it.
        var pool = Enumerable.Range(0, 30).Select(i =>
        {
            var go = new GameObject("P" + i);
            go.transform.position = new Vector3(i * 2f, 0, 0);
            return go;
        }).ToList();
        // At 0.5 it is closer than P1 at 2, so it would head the list if namesakes were not left
        // out. As a wrong answer it would show the same text as the right one.
        var twin = new GameObject("P0");
        twin.transform.position = new Vector3(0.5f, 0, 0);
        pool.Insert(1, twin);
        var part = pool[0];

        var nearest = Quiz_Gos.NearestOthers(part, pool).Select(g => g.name).ToList();
        // Parts stand 2 units apart, so the ten nearest are P1 at 2 up to P10 at 20. The sequence
        // is compared, so the nearest must also come first.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "P" + i), nearest);
        var seen = new HashSet<string>();
        for (int run = 0; run < 300; run++)
        {
            var picked = Quiz_Gos.PickDistractors(part, pool, 3).Select(g => g.name).ToList();
            Assert.Equal(3, picked.Distinct().Count());
            Assert.All(picked, n => Assert.Contains(n, nearest));
            seen.UnionWith(picked);
        }
        // Drawn from all ten, not always the same three.
        Assert.Equal(10, seen.Count);
    }
}

/// <summary>
/// Covers how the parts of a quiz are put together from sets. Rows A and B hold three parts each,
/// and the page itself is built with none, so the lists checked come from the tests.
/// </summary>
public sealed class QuizSetTests : IDisposable
{
    readonly QuizScene s = new(0);
    readonly List<GameObject> a, b;

    public QuizSetTests()
    {
        a = Enumerable.Range(0, 3).Select(i => s.scene.AddPart("A" + i, at: new Vector3(i, 95, 0)).gameObject).ToList();
        b = Enumerable.Range(0, 3).Select(i => s.scene.AddPart("B" + i, at: new Vector3(i, 90, 0)).gameObject).ToList();
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Adding leaves a double that is already in the list but appends a new part once, even if it
    /// is given twice, as a[2] is. Removing a[1] also reduces a[0] to one entry, ignores b[2],
    /// which is not in the list, and drops doubles even when nothing is to be removed. Both return
    /// a result and leave the list passed in unchanged, which the later lines rely on.
    /// </summary>
    [Fact]
    public void Adding_keeps_the_list_and_appends_what_it_lacks_removing_also_drops_doubles()
    {
        var list = new List<GameObject> { a[0], a[1], a[0] };
        Assert.Equal(new[] { a[0], a[1], a[0], a[2], b[0] }, QuizSets.Add(list, new List<GameObject> { a[1], a[2], b[0], a[2] }));
        Assert.Equal(list, QuizSets.Add(list, new List<GameObject> { a[0], a[1] }));
        Assert.Equal(new[] { a[0] }, QuizSets.Remove(list, new List<GameObject> { a[1], b[2] }));
        Assert.Equal(new[] { a[0], a[1] }, QuizSets.Remove(list, new List<GameObject>()));
    }

    static List<GetChildrenOptions> Set(List<GameObject> parts) => new() { new GetChildrenOptions { parents = parts.ToList() } };

    /// <summary>
    /// The base holds both rows. The switched-off set takes out row B, then the switched-on one
    /// adds b[1], which leaves a[0], a[1], a[2], b[1]. Adding before removing would lose b[1]
    /// again. A part can be in the use and the hide list at once, as a[2] is.
    /// </summary>
    [Fact]
    public void A_toggled_set_adds_its_parts_when_on_and_removes_them_when_off_even_from_the_base()
    {
        var manager = s.page.settings;
        // Drops the settings the page was built with, so just the three added below take part.
        manager.additiveSubtractiveSettings.Clear();
        manager.use = Set(a.Concat(b).ToList());
        var onToggle = s.scene.canvas.AddToggle("On", "On", true);
        var offToggle = s.scene.canvas.AddToggle("Off", "Off", false);
        manager.additiveSubtractiveSettings.Add(new QuizSettingsManager.QuizSetting { toggle = offToggle, use = Set(b) });
        manager.additiveSubtractiveSettings.Add(new QuizSettingsManager.QuizSetting { toggle = onToggle, use = Set(new List<GameObject> { b[1] }), hide = Set(new List<GameObject> { a[2] }) });
        // A setting without a toggle is skipped, not fatal.
        manager.additiveSubtractiveSettings.Add(new QuizSettingsManager.QuizSetting { use = Set(a) });
        s.quiz.numberOfQuestions = 1;
        manager.SetSettingsStartQuiz();
        Assert.Equal(new[] { a[0], a[1], a[2], b[1] }, s.quiz.GameobjectsToUse);
        Assert.Equal(new[] { a[2] }, s.quiz.GameobjectsToHide);
        Assert.Equal("What is selected?", s.quiz.questionToAsk);
    }

    /// <summary>
    /// First only the hide flag is set: switching on fills the hide list and switching off empties
    /// it, while the use list keeps b[0] throughout.
    /// </summary>
    [Fact]
    public void A_set_component_edits_only_the_lists_it_is_set_for()
    {
        var toggle = s.scene.canvas.AddToggle("Set", "Set", false);
        var set = s.scene.canvas.gameObject.AddComponent<Quiz_Settings>();
        set.toggle = toggle;
        set.quizToSet = s.quiz;
        set.use = Set(a);
        set.hide = Set(b);
        set.setHide = true;
        // Gives the new component a frame before the toggle is changed.
        s.scene.host.Step();
        s.quiz.GameobjectsToUse = new List<GameObject> { b[0] };
        toggle.isOn = true;
        Assert.Equal(new[] { b[0] }, s.quiz.GameobjectsToUse);
        Assert.Equal(b, s.quiz.GameobjectsToHide);
        toggle.isOn = false;
        Assert.Empty(s.quiz.GameobjectsToHide);

        set.setUse = true;
        set.setQuestion = true;
        set.questionToAsk = "Which point?";
        // Called directly with the toggle off. The use list is emptied, yet the quiz receives the
        // component's own options list, the same object and not a copy, together with the
        // question.
        set.Set();
        Assert.Empty(s.quiz.GameobjectsToUse);
        Assert.Same(set.use, s.quiz.use);
        Assert.Equal("Which point?", s.quiz.questionToAsk);
    }
}

/// <summary>
/// Checks the results page against files written by the test, without playing a quiz, so it depends
/// on the stored layout alone.
/// </summary>
public sealed class QuizResultsTests : IDisposable
{
    readonly QuizScene s = new(0);
    Quiz_Results results => s.page.results;

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Writes one answer in the layout the quiz uses. The flags leave out a picture file, but the
    /// record still names its path, which is how a lost file looks to the results page. A right
    /// answer repeats the correct name, a wrong one is always LI 4.
    /// </summary>
    void Store(string half, int nr, bool correct, bool icon = true, bool screenshot = true)
    {
        string folder = $"learning/goquiz/{half}/{nr}";
        Directory.CreateDirectory(s.Full(folder));
        var data = new QuestionData
        {
            question = "What is selected?", userAnswer = correct ? "LU " + nr : "LI 4", correctAnswer = "LU " + nr, questionNr = nr,
            iconUrl = folder + "/icon.png", fullScreenshotUrl = folder + "/screenshot.png", correctlyAnswered = correct,
        };
        File.WriteAllText(s.Full(folder + "/data.xml"), xmlExtensions.SerializeXml(data));
        // Twice as wide as high, so the full-screen view can be checked for an aspect ratio of 2.
        var png = new Texture2D(8, 4).EncodeToPNG();
        if (icon) File.WriteAllBytes(s.Full(folder + "/icon.png"), png);
        if (screenshot) File.WriteAllBytes(s.Full(folder + "/screenshot.png"), png);
    }

    List<Quiz_ResultsElement> Rows() => results.parentElementTo!.GetComponentsInChildren<Quiz_ResultsElement>(true).ToList();

    void ShowResults()
    {
        results.ShowResults();
        s.scene.host.Step(3);
    }

    /// <summary>
    /// Numbers 10 and 2 are stored in that order, and as text "10" would sort before "2". The
    /// expected 2, 10, 1 therefore shows that rows are sorted by number within a half and that the
    /// correct half comes first.
    /// </summary>
    [Fact]
    public void Rows_show_correct_answers_first_each_half_in_question_order_and_are_built_once()
    {
        Store("wrong", 1, false);
        Store("correct", 10, true);
        Store("correct", 2, true);
        ShowResults();
        var firstIcons = Rows().Select(r => r.icon!.texture).ToList();
        // Showing the results again must replace the rows: still three, not six, with the old
        // icons released.
        ShowResults();

        var rows = Rows();
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { "LU 2", "LU 10", "LU 1" }, rows.Select(r => r.screenshotPath.Contains("/2/") ? "LU 2" : r.screenshotPath.Contains("/10/") ? "LU 10" : "LU 1"));
        Assert.Equal("~correctAnswerWasLU 1, ~yourAnswerWasLI 4", rows[2].yourAnswerAndCorrectAnswerComp!.text);
        Assert.True(rows[2].showIfWrongElseHide![0].activeSelf);
        Assert.False(rows[2].showIfCorrectElseHide![0].activeSelf);
        Assert.True(rows[0].showIfCorrectElseHide![0].activeSelf);
        // The first build's icons went with their rows.
        Assert.All(firstIcons, t => Assert.True(t!.IsDestroyed));
        Assert.Null(s.scene.Popup);
    }

    /// <summary>
    /// Expects two notices, one for the missing icon and one for the empty folder. They have the
    /// same text, so the second becomes visible only after the first is closed. Neither problem
    /// removes a row.
    /// </summary>
    [Fact]
    public void A_folder_without_a_record_or_icon_says_so_and_keeps_its_row()
    {
        Store("correct", 1, true, icon: false);
        Directory.CreateDirectory(s.Full("learning/goquiz/wrong/2"));
        ShowResults();
        var rows = Rows();
        Assert.Equal(2, rows.Count);
        Assert.Equal("~correctAnswerWasLU 1, ~yourAnswerWasLU 1", rows[0].yourAnswerAndCorrectAnswerComp!.text);
        Assert.Equal("~error|~generalerror", s.scene.Popup);
        s.PressPopupButton();
        Assert.Equal("~error|~generalerror", s.scene.Popup);
        Assert.True(s.scene.Logged("something went wrong getting xml, sure path exists?: "));
    }

    /// <summary>
    /// Closing must both destroy the texture and clear the picture, so no full-size screenshot
    /// stays in memory. The row without a file shows a notice and leaves the picture empty.
    /// </summary>
    [Fact]
    public void A_row_shows_its_screenshot_full_screen_and_lets_go_of_it_on_close_or_says_it_is_missing()
    {
        Store("correct", 1, true);
        Store("wrong", 2, false, screenshot: false);
        ShowResults();
        var rows = Rows();
        var view = s.page.screenshotView;
        rows[0].ShowFullScreenshot();
        Assert.True(view.gameObject.activeSelf);
        var shown = view.picture!.texture;
        Assert.Equal((8, 4), (shown!.width, shown.height));
        Assert.Equal(2f, view.fitter!.aspectRatio);
        view.Close();
        Assert.True(shown.IsDestroyed);
        Assert.Null(view.picture.texture);

        rows[1].ShowFullScreenshot();
        Assert.Equal("~error|~screenshotnotfounderror", s.scene.Popup);
        Assert.Null(view.picture.texture);
    }

    /// <summary>
    /// 7 of 9 is 7.78 out of ten, shown as 7.8 or, in Dutch, 7,8, with the ring filled to 0.7778.
    /// With no questions there is nothing to divide by, so a dash and an empty ring are shown.
    /// </summary>
    [Theory]
    [InlineData(Languages.english, 7, 9, "7.8", 7f / 9)]
    [InlineData(Languages.dutch, 7, 9, "7,8", 7f / 9)]
    [InlineData(Languages.english, 10, 10, "10.0", 1f)]
    [InlineData(Languages.dutch, 10, 10, "10,0", 1f)]
    [InlineData(Languages.english, 0, 0, "-", 0f)]
    public void The_grade_is_out_of_ten_with_one_decimal_in_the_languages_number_format(Languages language, int correct, int questions, string text, float fill)
    {
        using var q = new QuizScene(0, language);
        Directory.CreateDirectory(q.Full("learning/goquiz"));
        File.WriteAllText(q.Full("learning/goquiz/globalquizresults.xml"),
            xmlExtensions.SerializeXml(new GlobalQuizResult { nrCorrect = correct, nrWrong = questions - correct, nrQuestions = questions }));
        q.page.results.ShowGlobalResults();
        Assert.Equal(text, q.page.results.grade!.text);
        Assert.Equal(fill, q.page.results.gradeProgress!.fillAmount, 4);
    }

    /// <summary>
    /// The text is set beforehand to show that a missing file leaves the grade as it was rather
    /// than clearing it or showing a zero.
    /// </summary>
    [Fact]
    public void A_missing_summary_is_logged_and_leaves_the_grade()
    {
        results.grade!.text = "before";
        results.ShowGlobalResults();
        Assert.Equal("before", results.grade.text);
        Assert.True(s.scene.Logged("something went wrong getting global results; "));
    }
}

public sealed class QuizSetupTests : IDisposable
{
    readonly QuizScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right. The result is also used as mouse
    /// coordinates, so it relies on the canvas's world units matching screen pixels.
    /// </summary>
    static Rect OnScreen(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout does not fail the test.
    /// </summary>
    static bool Within(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Fact]
    public void A_panel_lower_than_the_setup_scrolls_it_so_that_Start_quiz_comes_into_it_and_starts()
    {
        // A panel 160 high (a large interface size in a low window): the setup runs on below it.
        s.scene.leftPanel.offsetMin = new Vector2(0, 720 - 56 - 160);
        s.scene.host.Step(2);
        var start = (RectTransform)s.page.page.GetComponentsInChildren<Button>(true).Single(b => b.transform.parent!.name == "StartQuiz").transform;
        var panel = OnScreen(s.scene.leftPanel);
        // Guards the test itself: if the button were visible from the start, scrolling would prove
        // nothing.
        Assert.False(Within(OnScreen(start), panel), "Start quiz fits the low panel already: the test shows nothing");

        // The pointer has to be over the panel for the wheel to scroll it.
        s.scene.host.Input.MoveMouse(panel.center.x, panel.center.y);
        for (int i = 0; i < 20; i++)
        {
            s.scene.host.Input.Wheel(-1);
            s.scene.host.Step();
        }
        // Lets the scrolling come to rest before the button's place is read, since the click below
        // goes to that very spot.
        s.scene.host.Step(10);
        var shown = OnScreen(start);
        Assert.True(Within(shown, panel), $"Start quiz stands at {shown}, outside the panel at {panel}");

        // Clicks through the input rather than calling the button, so the button must really be
        // reachable where it is shown.
        s.scene.host.Click(shown.center);
        s.Settle();
        Assert.True(s.quiz.isRunning);
    }
}
