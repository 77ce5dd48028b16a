// One field of a form: knows whether it holds a value, switches objects on and off as it is set or
// emptied, and marks itself red when a check finds it empty. Lists fill it with their final pick.
namespace Jingluo.Atlas.Content;

public class Field : Behaviour
{
    public static readonly Color ErrorColor = new(1f, 0f, 0f, 1f);

    public FieldType fieldType;
    public List<GameObject> showOnSet = new();
    public List<GameObject> hideOnSet = new();
    public InputField? input;
    public Text? maintext;
    /// <summary>How a custom field shows its value (a point's code as the point's name); it keeps the value itself.</summary>
    public Func<string, string>? shownAs;
    string customValue = "";
    /// <summary>The hint of a custom field; it turns red on an error.</summary>
    public Text? placeholder;
    public RawImage? image;
    public bool FieldIsSet;
    public Color originalColor;
    public bool startValuesSet;

    /// <summary>What turns red on an error: the input's hint, the custom hint, or the image.</summary>
    Graphic? ErrorGraphic => fieldType switch
    {
        FieldType.input => input?.placeholder,
        FieldType.custom => placeholder,
        FieldType.image => image,
        _ => null,
    };

    protected override void Awake()
    {
        var graphic = ErrorGraphic;
        if (graphic == null || graphic.IsDestroyed) return;
        originalColor = graphic.color;
        startValuesSet = true;
    }

    protected override void OnEnable()
    {
        if (fieldType == FieldType.input && input != null) input.onValueChanged.AddListener(InputChanged);
    }

    // Only this field's own listener goes: others may listen to the same input.
    protected override void OnDisable() => input?.onValueChanged.RemoveListener(InputChanged);

    void InputChanged(string text) => FieldIsSet = !string.IsNullOrEmpty(text);

    public void SetString(string fieldname)
    {
        FieldIsSet = true;
        ShowAsSet(true);
        switch (fieldType)
        {
            case FieldType.custom:
                customValue = fieldname ?? "";
                if (maintext != null) maintext.text = shownAs != null ? shownAs(customValue) : customValue;
                break;
            case FieldType.input: if (input != null) input.text = fieldname ?? ""; break;
        }
    }

    public void SetInputfield(InputField? inputfield)
    {
        FieldIsSet = true;
        if (inputfield != null) SetString(inputfield.text);
    }

    public void SetImage(Texture? texture)
    {
        FieldIsSet = true;
        ShowAsSet(true);
        if (image != null) image.texture = texture;
    }

    public string GetString()
    {
        if (!FieldIsSet) return "";
        return fieldType switch
        {
            FieldType.input => input?.text ?? "",
            FieldType.custom => customValue,
            _ => "",
        };
    }

    public Texture2D? GetImage()
    {
        if (!FieldIsSet) return null;
        if (image == null) return new Texture2D(1, 1);
        return image.texture as Texture2D;
    }

    public bool IsFieldFilledIn() => FieldIsSet;

    public void FieldError()
    {
        var graphic = ErrorGraphic;
        if (graphic != null) graphic.color = ErrorColor;
    }

    public void Unset()
    {
        FieldIsSet = false;
        ShowAsSet(false);
        if (!startValuesSet) return;
        switch (fieldType)
        {
            case FieldType.input:
                if (input == null) break;
                if (input.placeholder != null) input.placeholder.color = originalColor;
                input.text = "";
                break;
            case FieldType.image:
                if (image == null) break;
                image.color = originalColor;
                image.texture = null;
                break;
            case FieldType.custom:
                if (placeholder != null) placeholder.color = originalColor;
                if (maintext != null) maintext.text = "";
                customValue = "";
                break;
        }
    }

    void ShowAsSet(bool set)
    {
        foreach (var go in showOnSet) if (go != null && !go.IsDestroyed) go.SetActive(set);
        foreach (var go in hideOnSet) if (go != null && !go.IsDestroyed) go.SetActive(!set);
    }
}
