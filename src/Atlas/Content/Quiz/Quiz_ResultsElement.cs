// One row of the quiz's results: the question, both answers, a mark for right or wrong and the answer's
// icon; a tap shows its full screenshot. The row owns the textures it loaded: the icon goes with the row,
// the full screenshot when another is shown, when the view is closed or when the row goes.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class Quiz_ResultsElement : Behaviour
{
    public const string CorrectWasKey = "correctAnswerWas", YourAnswerWasKey = "yourAnswerWas", ScreenshotMissingKey = "screenshotnotfounderror";

    public Text? question;
    public RawImage? icon;
    public string screenshotPath = "";
    public Text? yourAnswer;
    public Text? correctAnswer;
    public Text? yourAnswerAndCorrectAnswerComp;
    public List<GameObject>? showIfCorrectElseHide;
    public List<GameObject>? showIfWrongElseHide;
    public GameObject? showOnFullScreenshot;
    public RawImage? displayFullScreenshotOn;
    public EventList OnShowFullScreenshot = new();

    [NonSerialized] Texture2D? iconTexture;
    [NonSerialized] Texture2D? fullScreenshot;

    /// <summary>Fills the row; the texts and marks are set even when the icon can not be read, which then throws.</summary>
    public void Setup(QuestionData data)
    {
        if (question != null) question.text = data.question;
        if (correctAnswer != null) correctAnswer.text = data.correctAnswer;
        if (yourAnswer != null) yourAnswer.text = data.userAnswer;
        if (yourAnswerAndCorrectAnswerComp != null)
            yourAnswerAndCorrectAnswerComp.text = ContentNotices.Localize(CorrectWasKey) + data.correctAnswer + ", "
                + ContentNotices.Localize(YourAnswerWasKey) + data.userAnswer;
        screenshotPath = data.fullScreenshotUrl ?? "";
        showIfWrongElseHide.setActive(!data.correctlyAnswered);
        showIfCorrectElseHide.setActive(data.correctlyAnswered);
        if (icon != null)
        {
            var texture = Load(data.iconUrl) ?? throw new InvalidDataException("the icon is not a picture: " + data.iconUrl);
            Release(ref iconTexture);
            iconTexture = texture;
            icon.texture = texture;
        }
    }

    public void ShowFullScreenshot()
    {
        if (showOnFullScreenshot != null) showOnFullScreenshot.SetActive(true);
        if (displayFullScreenshotOn == null) return;
        Texture2D? texture = null;
        try
        {
            if (LocalDataTools.FileExists_PersistantDataPath(screenshotPath)) texture = Load(screenshotPath);
        }
        catch (IOException e) { Debug.LogError("quiz screenshot not read: " + e.Message); }
        if (texture == null)
        {
            PopupManager.Instance()?.showNotification(Quiz_Gos.ErrorTitle, ScreenshotMissingKey, true);
            return;
        }
        ReleaseShown(displayFullScreenshotOn);
        Release(ref fullScreenshot);
        fullScreenshot = texture;
        displayFullScreenshotOn.SetTextureWithAspect(texture);
        OnShowFullScreenshot.Invoke();
    }

    /// <summary>Closes the full view and lets go of the screenshot it shows.</summary>
    public void CloseFullScreenshot()
    {
        if (showOnFullScreenshot != null) showOnFullScreenshot.SetActive(false);
        if (displayFullScreenshotOn != null) ReleaseShown(displayFullScreenshotOn);
    }

    /// <summary>The full view only ever shows a screenshot a row loaded for it: it is released with the view.</summary>
    public static void ReleaseShown(RawImage view)
    {
        if (view.texture is Texture2D shown && !shown.IsDestroyed) Object.DestroyImmediate(shown);
        view.texture = null;
    }

    protected override void OnDestroy() => ReleaseTextures();

    /// <summary>Lets go of both textures; the list calls it for rows that never woke (built under a hidden view).</summary>
    public void ReleaseTextures()
    {
        if (displayFullScreenshotOn != null && !displayFullScreenshotOn.IsDestroyed && fullScreenshot != null
            && displayFullScreenshotOn.texture == fullScreenshot)
            displayFullScreenshotOn.texture = null;
        Release(ref fullScreenshot);
        if (icon != null && !icon.IsDestroyed && icon.texture == iconTexture) icon.texture = null;
        Release(ref iconTexture);
    }

    static Texture2D? Load(string relativePath)
    {
        var bytes = PersistentFolder.ReadBytes(relativePath);
        var texture = new Texture2D(2, 2);
        if (texture.LoadImage(bytes)) return texture;
        Object.DestroyImmediate(texture);
        return null;
    }

    static void Release(ref Texture2D? texture)
    {
        if (texture != null && !texture.IsDestroyed) Object.DestroyImmediate(texture);
        texture = null;
    }
}
