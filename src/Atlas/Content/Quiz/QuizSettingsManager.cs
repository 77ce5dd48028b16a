// One start button for a quiz: a base selection of parts plus a row of toggled sets, each adding its parts
// when on and removing them when off. The quiz's working lists are filled from scratch at every start.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class QuizSettingsManager : Behaviour
{
    [Serializable]
    public class QuizSetting
    {
        public Toggle? toggle;
        public List<GetChildrenOptions>? use;
        public List<GetChildrenOptions>? hide;
        public List<GetChildrenOptions>? show;
    }

    public Quiz_Gos? quizToSet;
    public string questionToAsk = Quiz_Gos.DefaultQuestion;
    public List<GetChildrenOptions>? use;
    public List<GetChildrenOptions>? hide;
    public List<GetChildrenOptions>? show;
    public List<QuizSetting> additiveSubtractiveSettings = new();

    public void SetSettingsStartQuiz()
    {
        if (!SetSettings()) return;
        var quiz = quizToSet!;
        if (!quiz.isActiveAndEnabled)
        {
            Debug.LogWarning("quiz not started: its screen is switched off");
            return;
        }
        quiz.StartCoroutine(quiz.StartQuizNow());
    }

    /// <summary>Fills the quiz's working lists from the base selection and the sets, without starting it;
    /// false when there is no quiz to fill.</summary>
    public bool SetSettings()
    {
        var quiz = quizToSet;
        if (quiz == null || quiz.IsDestroyed)
        {
            Debug.LogError("quiz settings: no quiz to set");
            return false;
        }
        quiz.GameobjectsToUse = new List<GameObject>();
        quiz.GameobjectsToHide = new List<GameObject>();
        quiz.GameobjectsToShow = new List<GameObject>();
        SetStartState();
        foreach (var setting in additiveSubtractiveSettings)
        {
            if (setting == null) continue;
            if (setting.toggle == null || setting.toggle.IsDestroyed)
            {
                Debug.LogError("quiz setting without a toggle skipped");
                continue;
            }
            if (setting.toggle.isOn) SetAdditive(setting);
            else SetSubtractive(setting);
        }
        return true;
    }

    public void SetStartState()
    {
        if (quizToSet == null) return;
        quizToSet.GameobjectsToUse = use.GetChildren();
        quizToSet.GameobjectsToHide = hide.GetChildren();
        quizToSet.GameobjectsToShow = show.GetChildren();
        quizToSet.questionToAsk = questionToAsk;
    }

    public void SetAdditive(QuizSetting setting) => Edit(setting, QuizSets.Add);

    public void SetSubtractive(QuizSetting setting) => Edit(setting, QuizSets.Remove);

    void Edit(QuizSetting? setting, Func<List<GameObject>?, List<GameObject>, List<GameObject>> op)
    {
        var quiz = quizToSet;
        if (setting == null || quiz == null) return;
        if (QuizSets.Given(setting.use)) quiz.GameobjectsToUse = op(quiz.GameobjectsToUse, setting.use.GetChildren());
        if (QuizSets.Given(setting.hide)) quiz.GameobjectsToHide = op(quiz.GameobjectsToHide, setting.hide.GetChildren());
        if (QuizSets.Given(setting.show)) quiz.GameobjectsToShow = op(quiz.GameobjectsToShow, setting.show.GetChildren());
    }
}
