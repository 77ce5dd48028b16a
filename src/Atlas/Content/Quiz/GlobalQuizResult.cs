namespace Jingluo.Atlas.Content;

/// <summary>The summary of a finished quiz, stored as "globalquizresults.xml" in the results folder.</summary>
[Serializable]
public class GlobalQuizResult
{
    public int nrCorrect;
    public int nrWrong;
    public int nrQuestions;
}
