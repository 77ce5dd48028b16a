// The "What is selected?" quiz. A start takes over the model: isolation and show/hide-on-selection are left,
// hidden and x-rayed parts come back, the selection is cleared and the camera turns 3D. Each question selects
// a random part of the pool, flies to it and offers its name among the names of nearby parts; every answer is
// stored at once (record, screenshot, icon) under the results folder, and a summary when the quiz is done.
// When the quiz ends, or is left, the parts' visibility, the selection and the view it found come back.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class Quiz_Gos : Behaviour
{
    public const string DefaultQuestion = "What is selected?";
    public const string DefaultResultsFolder = "learning/goquiz";
    public const string CorrectFolder = "correct", WrongFolder = "wrong";
    public const string DataFile = "data.xml", ScreenshotFile = "screenshot.png", IconFile = "icon.png", SummaryFile = "globalquizresults.xml";
    /// <summary>Distractors come from this many parts nearest the question's part.</summary>
    public const int NearestCandidates = 10;
    public const int MaxAnswerButtons = NearestCandidates + 1;
    public const int IconSize = 256;
    public const string ErrorTitle = "error", SuccessTitle = "succes", QuitTitle = "quit";
    public const string PoolTooSmallKey = "notenoughselectablestostartquiz", InitializedKey = "quizhasbeeninitialized",
        DoneQuestionKey = "quizisdonequestion", StopQuestionKey = "stopquizquestion", CannotRestartKey = "cannotrestartquiz",
        WrongAnswerKey = "answerWasIncorrect", FolderRefusedKey = "quizfolderrefused";

    public List<GameObject> GameobjectsToHide = new();
    public List<GameObject> GameobjectsToShow = new();
    public List<GameObject> GameobjectsToUse = new();
    public List<GetChildrenOptions> use = new();
    public List<GetChildrenOptions> hide = new();
    public List<GetChildrenOptions> show = new();
    public string questionToAsk = DefaultQuestion;
    public int numberOfQuestions = 10;
    public bool showFeedbackPopupEachQuestion;
    public Text? question;
    public Text? questionStatus;
    public Image? quizProgress;
    public Text? nrWronglyAnswered;
    public Text? nrCorrectAnswered;
    public List<QuizButton_Gos> answerButtons = new();
    public string[] correctFeedback = { "correct!", "good!", "superb!", "great!" };
    public string saveResultsFolder = DefaultResultsFolder;
    public List<Camera> camsToUse = new();
    public int maxScreenshotSize = ScreenshotCapture.DefaultMaxSize;
    public EventList OnQuizStart = new();
    public EventList OnQuizEnd = new();
    public EventList OnQuizExitted = new();
    public EventList OnQuizFinishedShowResults = new();
    public EventList OnQuizFinishedDontShowResults = new();
    public bool showQuizInitializedSuccesPopup;
    public bool showShowQuizResultsPopup;
    public GetChildrenOptions startStateGosToUse;
    public List<GameObjectState> startQuizState = new(100);
    public List<GameObject> gosToUse = new(100);
    public string? correctAnswer;
    public List<string> answers = new(4);
    public bool quizIsDone;
    public int currentQuestionNr;
    public int correctlyAnsweredNr;
    public int wronglyAnswerednr;
    public List<GameObject> prevQuizObjs = new();
    public bool restartPrevQuiz;

    /// <summary>The quiz the answer buttons report to; set when it wakes.</summary>
    public static Quiz_Gos? instance;

    /// <summary>From a start until the end: the quiz owns the selection and the camera.</summary>
    public bool isRunning { get; private set; }
    /// <summary>True while a question waits for its answer (a second tap, or one during feedback, is ignored).</summary>
    public bool awaitingAnswer { get; private set; }
    /// <summary>The questions this run asks: at least one, and in a replay no more than were recorded.</summary>
    public int questionsThisRun { get; private set; }

    [NonSerialized] List<SelectionObject> foundSelection = new();
    [NonSerialized] CamNavigationSettings? foundView;
    [NonSerialized] bool overlayShown;
    readonly ScreenshotCapture capture = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Leaving the quiz's screen leaves the quiz: its routines die with it, so it ends here, and
    /// puts back what it took over.</summary>
    protected override void OnDisable()
    {
        capture.Abandon();
        if (!isRunning || !ContentNotices.InRunningEngine(this)) return;
        EndQuiz();
        OnQuizExitted.Invoke();
    }

    // ---- bound in the scene --------------------------------------------------------------------

    public void StartQuiz() => StartCoroutine(StartQuizNow());

    public void RestartQuiz()
    {
        // The record is kept in memory; in a session that has not run a quiz yet it is read back from the
        // answers the last quiz stored, so the last quiz can be replayed after the app was closed.
        if (prevQuizObjs.Count == 0) prevQuizObjs = StoredQuizParts();
        if (prevQuizObjs.Count == 0)
        {
            Popups()?.showNotification(ErrorTitle, CannotRestartKey, true);
            return;
        }
        restartPrevQuiz = true;
        StartCoroutine(StartQuizNow());
    }

    /// <summary>The parts the stored answers ask about, in question order, found by name among the scene's
    /// selectable parts; the list ends before the first question with no readable answer or no such part.</summary>
    public List<GameObject> StoredQuizParts()
    {
        var parts = new List<GameObject>();
        if (!QuizFolder.IsSafe(saveResultsFolder) || !PersistentFolder.FolderExists(saveResultsFolder)) return parts;
        Dictionary<string, GameObject>? byName = null;
        for (int n = 1; ; n++)
        {
            var name = StoredAnswer(n)?.correctAnswer;
            if (string.IsNullOrEmpty(name)) break;
            // Shown parts first, so a namesake switched off elsewhere does not stand in for the one asked.
            byName ??= Object.FindObjectsOfType<SelectionObject>(includeInactive: true)
                .Select(o => o.gameObject).Where(Present)
                .OrderBy(go => go.activeInHierarchy ? 0 : 1)
                .GroupBy(go => go.name, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
            if (!byName.TryGetValue(name, out var part)) break;
            parts.Add(part);
        }
        return parts;
    }

    QuestionData? StoredAnswer(int n)
    {
        foreach (var half in new[] { CorrectFolder, WrongFolder })
        {
            string file = QuizFolder.Join(saveResultsFolder, half, n, DataFile);
            if (!PersistentFolder.FileExists(file)) continue;
            try { return xmlExtensions.DeserializeXmlFromPath<QuestionData>(file); }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                Debug.LogWarning("stored quiz answer " + n + " not read: " + e.Message);
                return null;
            }
        }
        return null;
    }

    public void QuitQuiz() =>
        Popups()?.showYesNoNotification(QuitTitle, StopQuestionKey, true, () =>
        {
            EndQuiz();
            OnQuizExitted.Invoke();
        });

    // ---- start ---------------------------------------------------------------------------------

    public IEnumerator StartQuizNow()
    {
        if (!QuizFolder.IsSafe(saveResultsFolder))
        {
            Debug.LogError("quiz not started: the results folder \"" + saveResultsFolder + "\" is not a sub-folder of the app's own quiz folders");
            restartPrevQuiz = false;
            Popups()?.showNotification(ErrorTitle, FolderRefusedKey, true);
            yield break;
        }
        var selection = SelectionObject_Manager.Instance();
        var nav = CamNavigation.Instance();
        if (!isRunning)
        {
            foundView = nav?.GetCurrentCamSettings();
            foundSelection = selection?.currSelections.ToList() ?? new List<SelectionObject>();
        }
        isRunning = true;
        awaitingAnswer = false;
        ShowOverlay();
        yield return null;

        var extended = SelectionObjectExtended_Manager.Instance();
        // The quiz's own overlay covers the start; leaving isolation needs no second one.
        extended?.RemoveIsolationNoLoading();
        extended?.DisableShowHideOnSelection();
        yield return null;

        extended?.undoAllItems();
        selection?.DeselectCurrentSelection(true);
        startQuizState = startStateGosToUse.GetChildren().GetGameobjectStateList();
        nav?.SwitchCamMode(CamMode.ThreeDimensional);
        try
        {
            if (PersistentFolder.FolderExists(saveResultsFolder)) PersistentFolder.DeleteFolder(saveResultsFolder);
        }
        catch (IOException e) { Debug.LogError("previous quiz results not deleted: " + e.Message); }

        var toUse = use.GetChildren();
        // Parts the user switched off (the visibility menu) are not shown, so they are never asked.
        var shownBefore = new HashSet<GameObject>(GameobjectsToUse.Concat(toUse).Where(go => Present(go) && go.activeInHierarchy));
        GameobjectsToHide.AddRange(hide.GetChildren());
        GameobjectsToShow.AddRange(show.GetChildren());
        GameobjectsToHide.setActive(false);
        GameobjectsToShow.setActive(true);
        GameobjectsToUse.AddRange(toUse);
        gosToUse = GameobjectsToUse
            .Where(go => Present(go) && go.GetComponent<SelectionObject>() != null && shownBefore.Contains(go) && go.activeInHierarchy)
            .ToList()
            .RemoveWithDoubleName(false);

        if (gosToUse.Count < answerButtons.Count + 1)
        {
            Debug.LogWarning("quiz not started: " + gosToUse.Count + " parts for " + answerButtons.Count + " answer buttons");
            HideOverlay();
            Popups()?.show(new PopupDetails
            {
                title = ErrorTitle, message = PoolTooSmallKey, translate = true,
                button1 = new PopupButtonDetails { buttonText = PopupManager.OkKey, action = EndQuiz },
            });
            yield break;
        }
        if (!restartPrevQuiz) prevQuizObjs.Clear();
        quizIsDone = false;
        correctlyAnsweredNr = wronglyAnswerednr = currentQuestionNr = 0;
        int asked = Math.Max(1, numberOfQuestions);
        questionsThisRun = restartPrevQuiz ? Math.Min(asked, prevQuizObjs.Count) : asked;
        selection?.SetSelectionModeSingle();
        yield return null;

        GenerateQuestion();
        yield return null;

        OnQuizStart.Invoke();
        yield return null;

        HideOverlay();
        if (showQuizInitializedSuccesPopup) Popups()?.showNotification(SuccessTitle, InitializedKey, true);
    }

    // ---- questions -----------------------------------------------------------------------------

    public void GenerateQuestion()
    {
        if (gosToUse.Count == 0) return;
        currentQuestionNr++;
        int recorded = currentQuestionNr - 1;
        GameObject part;
        if (restartPrevQuiz && recorded < prevQuizObjs.Count && Present(prevQuizObjs[recorded])) part = prevQuizObjs[recorded];
        else part = gosToUse[Random.Range(0, gosToUse.Count)];
        // A replay asks from the record and leaves it as it is, so every replay asks the same parts.
        if (!restartPrevQuiz) prevQuizObjs.Add(part);
        correctAnswer = part.name;

        answers = PickDistractors(part, gosToUse, answerButtons.Count - 1).Select(go => go.name).ToList();
        answers.Add(correctAnswer);

        var selection = SelectionObject_Manager.Instance();
        selection?.EnableSelections();
        var selectable = part.GetComponent<SelectionObject>();
        if (selectable != null && selection != null)
        {
            // The quiz's selection is not the user's first one: the hint about selecting waits for that.
            bool hint = selection.showpopupOnFirstselectionThisVersion;
            selection.showpopupOnFirstselectionThisVersion = false;
            selection.select(selectable);
            selection.showpopupOnFirstselectionThisVersion = hint;
        }
        part.GetComponent<AutoLocate>()?.autoLocateZoomInOut(AutolocateType.All);
        // Taps on the model may not change the selection while the question is open.
        selection?.DisableSelections();
        awaitingAnswer = true;
        DisplayUI();
    }

    /// <summary>The distractors of a question: of the pool's parts named otherwise, the ten nearest the part
    /// (ties in pool order), shuffled, and the first <paramref name="count"/> of them.</summary>
    public static List<GameObject> PickDistractors(GameObject part, List<GameObject> pool, int count)
    {
        return NearestOthers(part, pool)
            .Select(go => (go, key: Random.Range(0, 100)))
            .OrderBy(p => p.key)
            .Take(Math.Max(0, count))
            .Select(p => p.go)
            .ToList();
    }

    /// <summary>The pool's parts whose name differs from the part's, nearest first (a stable sort keeps pool
    /// order among equals), at most <see cref="NearestCandidates"/>.</summary>
    public static List<GameObject> NearestOthers(GameObject part, List<GameObject> pool)
    {
        var at = part.transform.GetPosition();
        return pool
            .Where(go => Present(go) && !string.Equals(go.name, part.name, StringComparison.Ordinal))
            .OrderBy(go => (go.transform.GetPosition() - at).magnitude)
            .Take(NearestCandidates)
            .ToList();
    }

    public void DisplayUI()
    {
        int total = Math.Max(1, questionsThisRun);
        if (question != null) question.text = questionToAsk;
        if (questionStatus != null) questionStatus.text = currentQuestionNr + "/" + total;
        ShowCounts();
        if (quizProgress != null && quizProgress.type == Image.Type.Filled) quizProgress.fillAmount = (float)currentQuestionNr / total;

        answers = answers.Select(a => (a, key: Random.Range(0, 50))).OrderBy(p => p.key).Select(p => p.a).ToList();
        int i = 0;
        foreach (var button in answerButtons)
        {
            if (button == null || button.IsDestroyed) continue;
            button.SetAnswer(i < answers.Count ? answers[i] : "");
            i++;
        }
    }

    void ShowCounts()
    {
        if (nrCorrectAnswered != null) nrCorrectAnswered.text = correctlyAnsweredNr.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nrWronglyAnswered != null) nrWronglyAnswered.text = wronglyAnswerednr.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- answers -------------------------------------------------------------------------------

    public IEnumerator CheckAnswer(string answer)
    {
        if (quizIsDone)
        {
            QuizIsDone();
            yield break;
        }
        if (!isRunning || !awaitingAnswer) yield break;
        awaitingAnswer = false;
        // The answer's picture shows the asked point as the question frames it: an answer given while the
        // camera still flies there waits for it to arrive.
        while (AutoLocate_Manager.Instance()?.flying == true && isRunning) yield return null;
        ShowOverlay();
        yield return null;

        bool correct = string.Equals(answer, correctAnswer, StringComparison.Ordinal);
        yield return StartCoroutine(SaveQuestionResult(answer, correct));

        if (correct) CorrectlyAnswered();
        else WronglyAnswered();
        if (!showFeedbackPopupEachQuestion) CheckIfQuizIsDoneElseGenerateNewQuestion();
        yield return null;

        HideOverlay();
    }

    /// <summary>The answer routine died with its button before it finished: the overlay goes, and the question
    /// can be answered again.</summary>
    public void AnswerAbandoned()
    {
        capture.Abandon();
        HideOverlay();
        if (isRunning && !quizIsDone) awaitingAnswer = true;
    }

    public void CorrectlyAnswered()
    {
        if (Debug.isDebugBuild) Debug.Log("correct answer!");
        correctlyAnsweredNr++;
        ShowCounts();
        if (!showFeedbackPopupEachQuestion) return;
        string message = correctFeedback.Length > 0 ? correctFeedback[Random.Range(0, correctFeedback.Length)] : "";
        Feedback(message);
    }

    public void WronglyAnswered()
    {
        if (Debug.isDebugBuild) Debug.Log("wrong answer!");
        wronglyAnswerednr++;
        ShowCounts();
        if (showFeedbackPopupEachQuestion) Feedback(ContentNotices.Localize(WrongAnswerKey) + correctAnswer);
    }

    void Feedback(string message) => Popups()?.show(new PopupDetails
    {
        title = "", message = message,
        button1 = new PopupButtonDetails { buttonText = ContentNotices.Localize(PopupManager.OkKey), action = CheckIfQuizIsDoneElseGenerateNewQuestion },
    });

    public void CheckIfQuizIsDoneElseGenerateNewQuestion()
    {
        if (!isRunning) return;
        if (currentQuestionNr > questionsThisRun - 1) QuizIsDone();
        else GenerateQuestion();
    }

    public IEnumerator SaveQuestionResult(string userAnswered, bool correctlylAnswered)
    {
        string folder = QuizFolder.Join(saveResultsFolder, correctlylAnswered ? CorrectFolder : WrongFolder, currentQuestionNr);
        string screenshotPath = QuizFolder.Join(folder, ScreenshotFile), iconPath = QuizFolder.Join(folder, IconFile);
        try
        {
            LocalDataTools.CreateFileAndFolders_PersistantDataPath(QuizFolder.Join(saveResultsFolder, correctlylAnswered ? CorrectFolder : WrongFolder));
            LocalDataTools.CreateFileAndFolders_PersistantDataPath(folder);
            if (Debug.isDebugBuild) Debug.Log("save question results (at: " + Application.persistentDataPath + "/" + folder + "/)");
            xmlExtensions.SerializeAndSaveXml(new QuestionData
            {
                question = questionToAsk,
                userAnswer = userAnswered ?? "",
                correctAnswer = correctAnswer ?? "",
                questionNr = currentQuestionNr,
                iconUrl = iconPath,
                fullScreenshotUrl = screenshotPath,
                correctlyAnswered = correctlylAnswered,
            }, QuizFolder.Join(folder, DataFile), true);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Debug.LogError("quiz answer not saved: " + e.Message);
            yield break;
        }

        var screen = ScreenshotCapture.Size(maxScreenshotSize);
        yield return Capture(screen, screenshotPath);
        var icon = ImageTools.ClampAspect(new Vector2(IconSize, IconSize), maxScreenshotSize);
        yield return Capture(new Vector2Int((int)icon.x, (int)icon.y), iconPath);
    }

    IEnumerator Capture(Vector2Int size, string path)
    {
        Texture2D? shot = null;
        capture.Start(this, camsToUse, size, "quiz screenshot " + path, t => shot = t);
        while (capture.capturing) yield return null;
        if (shot == null)
        {
            Debug.LogWarning("quiz screenshot not taken: " + path);
            yield break;
        }
        try { PersistentFolder.WriteBytes(path, shot.EncodeToPNG()); }
        catch (IOException e) { Debug.LogError("quiz screenshot not saved: " + e.Message); }
        finally { ScreenshotCapture.Release(shot); }
    }

    // ---- the end -------------------------------------------------------------------------------

    public void QuizIsDone()
    {
        EndQuiz();
        OnQuizEnd.Invoke();
        try
        {
            xmlExtensions.SerializeAndSaveXml(new GlobalQuizResult
            {
                nrCorrect = correctlyAnsweredNr,
                nrWrong = wronglyAnswerednr,
                nrQuestions = Math.Max(1, questionsThisRun),
            }, QuizFolder.Join(saveResultsFolder, SummaryFile), true);
        }
        catch (Exception e) when (e is IOException or ArgumentException) { Debug.LogError("quiz summary not saved: " + e.Message); }
        if (showShowQuizResultsPopup)
            Popups()?.showYesNoNotification(SuccessTitle, DoneQuestionKey, true, OnQuizFinishedShowResults.Invoke, OnQuizFinishedDontShowResults.Invoke);
        else OnQuizFinishedShowResults.Invoke();
    }

    public void EndQuiz()
    {
        Debug.Log("quiz has ended");
        bool wasRunning = isRunning;
        isRunning = false;
        awaitingAnswer = false;
        quizIsDone = true;
        restartPrevQuiz = false;
        HideOverlay();
        startQuizState.SetGameobjectStateList();
        startQuizState.Clear();

        var selection = SelectionObject_Manager.Instance();
        selection?.EnableSelections();
        selection?.DeselectCurrentSelection(true);
        if (!wasRunning) return;
        // What the user had selected and looked at before the quiz comes back.
        foreach (var part in foundSelection)
            if (Present(part) && part.gameObject.activeInHierarchy) selection?.select(part);
        foundSelection.Clear();
        var nav = CamNavigation.Instance();
        if (foundView != null) nav?.SetCamSettings(foundView, true);
        else nav?.ResetToStart();
        foundView = null;
    }

    // ---- helpers -------------------------------------------------------------------------------

    void ShowOverlay()
    {
        overlayShown = true;
        ScreenshotCapture.ShowOverlay();
    }

    void HideOverlay()
    {
        if (!overlayShown) return;
        overlayShown = false;
        ScreenshotCapture.HideOverlay();
    }

    static PopupManager? Popups() => PopupManager.Instance();

    static bool Present(Object? o) => o != null && !o.IsDestroyed;
}
