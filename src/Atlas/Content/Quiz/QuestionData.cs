namespace Jingluo.Atlas.Content;

/// <summary>One answered question, stored as "data.xml" in the question's results folder. The two URLs are
/// relative to the persistent folder.</summary>
[Serializable]
public class QuestionData
{
    public string question = "";
    public string userAnswer = "";
    public string correctAnswer = "";
    public int questionNr;
    public string iconUrl = "";
    public string fullScreenshotUrl = "";
    public bool correctlyAnswered;
}
