// One answer button of the quiz: its label is the answer, and a tap hands that text to the quiz. The answer
// routine runs on this button, so it ends with the button; the quiz is then told, so that its loading
// overlay never stays up.
using System.Collections;

namespace Jingluo.Atlas.Content;

public class QuizButton_Gos : Behaviour
{
    public Text? answerLabel;

    [NonSerialized] bool finished = true;

    public void CheckAnswer()
    {
        var quiz = Quiz_Gos.instance;
        if (quiz == null || quiz.IsDestroyed || !isActiveAndEnabled) return;
        finished = false;
        StartCoroutine(Track(quiz.CheckAnswer(answerLabel?.text ?? "")));
    }

    IEnumerator Track(IEnumerator answer)
    {
        yield return answer;
        finished = true;
    }

    public void SetAnswer(string answer)
    {
        if (answerLabel != null) answerLabel.text = answer;
    }

    protected override void OnDisable()
    {
        if (finished) return;
        finished = true;
        var quiz = Quiz_Gos.instance;
        if (quiz != null && !quiz.IsDestroyed) quiz.AnswerAbandoned();
    }
}
