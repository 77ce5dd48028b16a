// The results screen of the quiz: the grade from the stored summary, and one row per stored answer (the
// correct ones first, each half in question order). Rows are rebuilt from scratch, so showing the results
// again never doubles them; a row that cannot be read says so and stays in the list.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class Quiz_Results : Behaviour
{
    public const string GeneralErrorKey = "generalerror";
    /// <summary>Shown in place of a grade when the summary counts no questions.</summary>
    public const string NoGrade = "-";

    public string saveResultsFolder = "";
    public Text? grade;
    public Image? gradeProgress;
    public Quiz_ResultsElement? elementToInstantiate;
    public Transform? parentElementTo;
    public List<GameObject>? showWhileLoading;
    public List<GameObject>? hideWhileLoading;
    public List<GameObject> results = new();

    /// <summary>The grade on a scale of 10 with one decimal, in the current language's number format.</summary>
    public static string GradeText(GlobalQuizResult result)
    {
        if (result.nrQuestions <= 0) return NoGrade;
        float share = (float)result.nrCorrect / result.nrQuestions * 10f;
        return share.ToString("F1", Localization.NumberFormat());
    }

    public void ShowGlobalResults()
    {
        try
        {
            var result = xmlExtensions.DeserializeXmlFromPath<GlobalQuizResult>(QuizFolder.Join(saveResultsFolder, Quiz_Gos.SummaryFile))
                ?? throw new InvalidDataException("the summary holds no record");
            if (grade != null) grade.text = GradeText(result);
            if (gradeProgress != null && gradeProgress.type == Image.Type.Filled)
                gradeProgress.fillAmount = result.nrQuestions > 0 ? (float)result.nrCorrect / result.nrQuestions : 0f;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Debug.LogError("something went wrong getting global results; " + e.Message);
        }
    }

    public void ShowResults() => StartCoroutine(ShowResultsNow());

    IEnumerator ShowResultsNow()
    {
        showWhileLoading.setActive(true);
        hideWhileLoading.setActive(false);
        yield return null;
        DeletePreviousResults();
        ShowCorrectResults();
        ShowMistakenResults();
        yield return null;
        showWhileLoading.setActive(false);
        hideWhileLoading.setActive(true);
    }

    public void ShowCorrectResults() => ShowHalf(Quiz_Gos.CorrectFolder, true);

    public void ShowMistakenResults() => ShowHalf(Quiz_Gos.WrongFolder, false);

    void ShowHalf(string name, bool correct)
    {
        string folder = QuizFolder.Join(saveResultsFolder, name);
        if (PersistentFolder.FolderExists(folder)) ShowResults(folder, correct);
    }

    /// <summary>One row per question folder under the path; each row's look follows its own record.</summary>
    public void ShowResults(string basePath, bool correct)
    {
        if (elementToInstantiate == null || parentElementTo == null) return;
        foreach (string sub in QuizFolder.QuestionFolders(basePath))
        {
            var row = UIExtensions.InstantiateAndParent<Quiz_ResultsElement>(elementToInstantiate.gameObject, parentElementTo);
            if (row == null) continue;
            row.gameObject.SetActive(true);
            results.Add(row.gameObject);
            try
            {
                var data = xmlExtensions.DeserializeXmlFromPath<QuestionData>(QuizFolder.Join(basePath, sub, Quiz_Gos.DataFile))
                    ?? throw new InvalidDataException("no answer record in " + QuizFolder.Join(basePath, sub));
                row.Setup(data);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
            {
                Debug.LogError("something went wrong getting xml, sure path exists?: " + e.Message);
                PopupManager.Instance()?.showNotification(Quiz_Gos.ErrorTitle, GeneralErrorKey, true);
            }
        }
    }

    /// <summary>Destroys the rows built before; their textures go with them.</summary>
    public void DeletePreviousResults()
    {
        foreach (var row in results)
            if (row != null && !row.IsDestroyed)
            {
                // Out of the layout at once; the object itself goes at the end of the frame.
                row.SetActive(false);
                row.GetComponent<Quiz_ResultsElement>()?.ReleaseTextures();
                Object.Destroy(row);
            }
        results.Clear();
    }

    protected override void OnDestroy() => DeletePreviousResults();
}
