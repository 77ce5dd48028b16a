// Lets the popup card grow with its message, so a long notice is read whole instead of cut off;
// the card never gets lower than its designed size nor higher than most of the window.
namespace Jingluo.Atlas.Interface;

public class PopupCardFit : Behaviour
{
    public RectTransform? card;
    public Text? message;
    public float minHeight = 250;
    /// <summary>Height of everything on the card but the message (title, buttons, margins).</summary>
    public float chrome = 152;
    /// <summary>Space left and right of the message.</summary>
    public float sideMargins = 108;
    string? fittedFor;
    float fittedWidth;

    protected override void LateUpdate()
    {
        if (card == null || message == null) return;
        float width = card.rect.width - sideMargins;
        if (message.text == fittedFor && Mathf.Approximately(width, fittedWidth)) return;
        fittedFor = message.text;
        fittedWidth = width;
        var canvas = card.GetComponentInParent<Canvas>();
        float scale = canvas != null ? Mathf.Max(0.01f, canvas.scaleFactor) : 1f;
        float most = Screen.height / scale * 0.9f;
        float wanted = chrome + message.GetPreferredHeight(message.text, Mathf.Max(1, width));
        card.sizeDelta = new Vector2(card.sizeDelta.x, Mathf.Clamp(wanted, minHeight, Mathf.Max(minHeight, most)));
    }
}
