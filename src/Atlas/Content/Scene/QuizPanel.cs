// The quiz page of the left panel at run time: its three views (choose the sets and start; the open
// question; the results) follow the quiz's events, and the texts the quiz shows as written (its question and
// its praise) are taken from the localisation tables once the tables are loaded.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class QuizPanel : Behaviour
{
    public const string QuestionKey = "whatIsSelected";
    public static readonly string[] PraiseKeys = { "quizPraise1", "quizPraise2", "quizPraise3", "quizPraise4" };

    public Quiz_Gos? quiz;
    public QuizSettingsManager? settings;
    public Quiz_Results? results;
    public GameObject? setupView;
    public GameObject? questionView;
    public GameObject? resultsView;
    public QuizScreenshotView? screenshotView;

    protected override void Start()
    {
        if (settings != null) settings.questionToAsk = Translated(QuestionKey) ?? settings.questionToAsk;
        if (quiz != null && PraiseKeys.Select(Translated).ToArray() is { } praise && praise.All(p => p != null))
            quiz.correctFeedback = praise!;
    }

    /// <summary>The table's text of the key, or nothing where the tables lack it (the built-in English stays).</summary>
    static string? Translated(string key)
    {
        string? text = Localization.LocalizeKey(key);
        return text == null || text == key ? null : text;
    }

    protected override void OnDisable() => screenshotView?.Close();

    /// <summary>Starts with every chosen set. The settings add the sets that are on and take out those that are
    /// off, in list order; sets here overlap (a meridian's points lie in several regions), so the ones switched
    /// off go first and take out nothing a chosen one brings.</summary>
    public void StartQuiz()
    {
        if (settings == null) return;
        OrderSets(settings);
        settings.SetSettingsStartQuiz();
    }

    /// <summary>Replays the last quiz. Before this session's first quiz the quiz has no working lists yet; they
    /// are filled from the chosen sets first, so the replay's other answers come from them as a start's would.</summary>
    public void ReplayQuiz()
    {
        if (quiz == null) return;
        if (!quiz.isRunning && quiz.prevQuizObjs.Count == 0 && quiz.GameobjectsToUse.Count == 0 && settings != null)
        {
            OrderSets(settings);
            settings.SetSettings();
        }
        quiz.RestartQuiz();
    }

    static void OrderSets(QuizSettingsManager settings)
    {
        var ordered = settings.additiveSubtractiveSettings.OrderBy(s => s.toggle != null && s.toggle.isOn).ToList();
        settings.additiveSubtractiveSettings.Clear();
        settings.additiveSubtractiveSettings.AddRange(ordered);
    }

    public void ShowSetup() => Show(setupView);

    public void ShowQuestion() => Show(questionView);

    public void ShowResults()
    {
        Show(resultsView);
        results?.ShowGlobalResults();
        results?.ShowResults();
    }

    void Show(GameObject? view)
    {
        foreach (var v in new[] { setupView, questionView, resultsView })
            if (v != null && !v.IsDestroyed) v.SetActive(v == view);
    }
}
