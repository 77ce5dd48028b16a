// One toggled set that edits the quiz's working lists directly whenever its toggle changes: on adds the set's
// parts, off removes them. `Set` instead hands the quiz this component's option sets (and question) for its
// next start.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

/// <summary>
/// Carries use, hide and show sets and a question for one quiz, and applies them in two ways. The
/// toggle path runs through Toggled to Edit, which changes the quiz's object lists and leaves its
/// question alone. Set replaces the option sets and empties those object lists. Both touch only the
/// kinds whose flag is ticked, and do nothing without a living quiz.
/// </summary>
public class Quiz_Settings : Behaviour
{
    public bool runOnEnable;
    public Toggle? toggle;
    public bool setUse;
    public List<GetChildrenOptions>? use;
    public bool setHide;
    public List<GetChildrenOptions>? hide;
    public bool setShow;
    public List<GetChildrenOptions>? show;
    public bool setQuestion;
    public string questionToAsk = Quiz_Gos.DefaultQuestion;
    public Quiz_Gos? quizToSet;

    protected override void Start()
    {
        toggle?.onValueChanged.AddListener(Toggled);
    }

    protected override void OnEnable()
    {
        // The listener hears only changes, so the toggle's present state is applied here; an off
        // toggle removes its parts.
        if (toggle != null && runOnEnable) Toggled(toggle.isOn);
    }

    protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(Toggled);

    void Toggled(bool on)
    {
        if (on) SetAdditive();
        else SetSubtractive();
    }

    public void SetAdditive() => Edit(QuizSets.Add);

    public void SetSubtractive() => Edit(QuizSets.Remove);

    /// <summary>
    /// The op gets the quiz's current list, possibly null, and its result becomes the quiz's list.
    /// </summary>
    void Edit(Func<List<GameObject>?, List<GameObject>, List<GameObject>> op)
    {
        var quiz = quizToSet;
        if (quiz == null || quiz.IsDestroyed) return;
        if (setUse && QuizSets.Given(use)) quiz.GameobjectsToUse = op(quiz.GameobjectsToUse, use.GetChildren());
        if (setHide && QuizSets.Given(hide)) quiz.GameobjectsToHide = op(quiz.GameobjectsToHide, hide.GetChildren());
        if (setShow && QuizSets.Given(show)) quiz.GameobjectsToShow = op(quiz.GameobjectsToShow, show.GetChildren());
    }

    public void Set()
    {
        var quiz = quizToSet;
        if (quiz == null || quiz.IsDestroyed) return;
        if (setHide) quiz.GameobjectsToHide = new List<GameObject>();
        if (setShow) quiz.GameobjectsToShow = new List<GameObject>();
        if (setUse) quiz.GameobjectsToUse = new List<GameObject>();
        // The quiz receives this component's own list, not a copy; a ticked flag with a null list
        // leaves the quiz an empty one.
        if (setUse) quiz.use = use ?? new List<GetChildrenOptions>();
        if (setHide) quiz.hide = hide ?? new List<GetChildrenOptions>();
        if (setShow) quiz.show = show ?? new List<GetChildrenOptions>();
        if (setQuestion) quiz.questionToAsk = questionToAsk;
    }
}
