// A second, simpler panel with two input fields whose buttons hand both texts to the caller. It shows at
// once: no queue, no slide, no localisation; a second request overwrites the panel that is up.
using Jingluo.Atlas.Foundation;
using static Jingluo.Atlas.Interface.PopupManager;

namespace Jingluo.Atlas.Interface;

[Serializable]
public class InputPopupDetails
{
    public string? title;
    public string? description;
    public Sprite? icon;
    public InputPopupButtonDetails? button1;
    public InputPopupButtonDetails? button2;
    /// <summary>Prefills the title field; an empty text leaves the field's current text.</summary>
    public string? titleField;
    /// <summary>Prefills the message field; an empty text leaves the field's current text.</summary>
    public string? messageField;
}

[Serializable]
public class InputPopupButtonDetails
{
    public string? buttonText;
    /// <summary>Called with the title field's text, then the message field's.</summary>
    public Action<string, string>? action;
}

public class PopupManager_Input : Behaviour
{
    public GameObject? popupObject;
    public bool HidePopupIfClickedAny = true;
    public Image? icon;
    public Text? title;
    public Text? message;
    public Button? button1;
    public Text? button1Text;
    public Button? button2;
    public Text? button2Text;
    public InputField? inputFieldTitle;
    public InputField? inputFieldMessage;

    public static PopupManager_Input? inputPopupManager;

    public static PopupManager_Input? Instance() => SceneSingleton.Instance(ref inputPopupManager, "PopupManager_Input");

    public void show(InputPopupDetails details)
    {
        if (details == null) return;
        if (!popupObject.isNullOrEmpty())
        {
            popupObject!.SetActive(true);
            popupObject.transform.SetAsLastSibling();
        }
        SetShown(icon, false);
        SetShown(button1, false);
        SetShown(button2, false);
        SetShown(inputFieldTitle, true);
        SetShown(inputFieldMessage, true);
        SetLabel(title, details.title, false);
        SetLabel(message, details.description, false);
        if (details.icon != null && !icon.isNullOrEmpty())
        {
            icon!.sprite = details.icon;
            SetShown(icon, true);
        }
        Wire(button1, button1Text, details.button1);
        Wire(button2, button2Text, details.button2);
        if (!string.IsNullOrEmpty(details.titleField) && !inputFieldTitle.isNullOrEmpty()) inputFieldTitle!.text = details.titleField;
        if (!string.IsNullOrEmpty(details.messageField) && !inputFieldMessage.isNullOrEmpty()) inputFieldMessage!.text = details.messageField;
    }

    public void close()
    {
        if (!popupObject.isNullOrEmpty()) popupObject!.SetActive(false);
    }

    void Wire(Button? button, Text? label, InputPopupButtonDetails? record)
    {
        if (record == null || button.isNullOrEmpty()) return;
        SetShown(button, true);
        button!.onClick.RemoveAllListeners();
        // Listeners run in the order added: the panel is closed before the action sees the texts.
        if (HidePopupIfClickedAny) button.onClick.AddListener(close);
        if (record.action != null)
            button.onClick.AddListener(() => record.action(FieldText(inputFieldTitle), FieldText(inputFieldMessage)));
        SetLabel(label, record.buttonText, false);
    }

    static string FieldText(InputField? field) => field.isNullOrEmpty() ? "" : field!.text;
}
