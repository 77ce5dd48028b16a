// Lets the popup card grow with its message, so a long notice is read whole instead of cut off;
// the card never gets lower than its designed size nor higher than most of the window. A popup without
// a title (a question that is all message) is a line shorter and starts its message where the title would be,
// instead of showing an empty line above it.
namespace Jingluo.Atlas.Interface;

public class PopupCardFit : Behaviour
{
    public RectTransform? card;
    public Text? message;
    public Text? title;
    /// <summary>What the title's line takes above the message; the message starts there when there is no title.</summary>
    public float titleRoom = 50;
    public float minHeight = 250;
    /// <summary>Height of everything on the card but the message (title, buttons, margins).</summary>
    public float chrome = 152;
    /// <summary>Space left and right of the message.</summary>
    public float sideMargins = 108;
    string? fittedFor;
    float fittedWidth;
    bool? fittedTitled;
    float? designedTop;

    protected override void LateUpdate()
    {
        if (card == null || message == null) return;
        float width = card.rect.width - sideMargins;
        bool titled = title == null || !string.IsNullOrWhiteSpace(title.text);
        if (message.text == fittedFor && Mathf.Approximately(width, fittedWidth) && titled == fittedTitled) return;
        // The message's top edge as built is where it starts under a title; without one it starts a line higher.
        designedTop ??= message.rectTransform.offsetMax.y;
        message.rectTransform.offsetMax = new Vector2(message.rectTransform.offsetMax.x, designedTop.Value + (titled ? 0 : titleRoom));
        fittedTitled = titled;
        fittedFor = message.text;
        fittedWidth = width;
        var canvas = card.GetComponentInParent<Canvas>();
        float scale = canvas != null ? Mathf.Max(0.01f, canvas.scaleFactor) : 1f;
        float most = Screen.height / scale * 0.9f;
        float saved = titled ? 0 : titleRoom;
        float least = minHeight - saved;
        float wanted = chrome - saved + message.GetPreferredHeight(message.text, Mathf.Max(1, width));
        card.sizeDelta = new Vector2(card.sizeDelta.x, Mathf.Clamp(wanted, least, Mathf.Max(least, most)));
    }
}
