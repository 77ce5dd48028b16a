namespace Jingluo.Atlas.Foundation;

/// <summary>Sets the text field beside it to the translation of its key when it starts.</summary>
public class TranslateText : Behaviour
{
    public string key = "";
    // Kept for the scene's authored values; both tables share one map, so neither is read.
    public bool useAppSpecificCsv;
    public bool useDefaultCsv;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = Localization.LocalizeKey(key) ?? "";
    }

    /// <summary>Authoring default: an empty key becomes the field's current text.</summary>
    public void Reset()
    {
        if (!string.IsNullOrEmpty(key)) return;
        var label = GetComponent<Text>();
        if (label != null) key = label.text;
    }
}
