namespace Jingluo.Atlas.Interface;

/// <summary>One popup as the caller describes it. The manager reads it again when it fills the panel and when
/// a button is pressed, so a caller leaves it alone once handed over.</summary>
[Serializable]
public class PopupDetails
{
    /// <summary>A localisation key when <see cref="translate"/> is set.</summary>
    public string? title;
    /// <summary>A localisation key when <see cref="translate"/> is set.</summary>
    public string? message;
    public Sprite? icon;
    /// <summary>Title, message and button labels are localisation keys, resolved when the popup is shown.</summary>
    public bool translate;
    public PopupButtonDetails? button1;
    public PopupButtonDetails? button2;
    public PopupButtonDetails? button3;
}

/// <summary>One button of a popup; its action runs after the popup has closed.</summary>
[Serializable]
public class PopupButtonDetails
{
    public string? buttonText;
    public Action? action;
}
