// Gives a model part its translated name, so names are shown and searched in the configured language.
// The key may join several keys with "+" ("LU_1+(LUNG)"); a bracketed piece keeps its brackets.
namespace Jingluo.Atlas.Foundation;

public class TranslateSceneObject : Behaviour
{
    public string key = "";
    public bool isTranslated;

    protected override void Start() => Translate();

    /// <summary>Renames the object once; later calls do nothing.</summary>
    public void Translate()
    {
        if (isTranslated) return;
        isTranslated = true;
        if (string.IsNullOrEmpty(key))
        {
            if (Application.isDebugBuild) Debug.LogError("could not translate sceneobject " + gameObject.name + " no key gotten");
            return;
        }
        string result = key.Contains('+')
            ? string.Join(" ", key.Split('+', StringSplitOptions.RemoveEmptyEntries).Select(translateItem))
            : translateItem(key);
        gameObject.name = result;
    }

    public string translateItem(string item)
    {
        if (item.Length > 0 && item[0] == '(' && item[^1] == ')')
            return "(" + Localization.LocalizeKey(item.Replace("(", "").Replace(")", "")) + ")";
        return Localization.LocalizeKey(item) ?? item;
    }

    /// <summary>Authoring aid: appends "+(" + the object's name + ")" to the key once.</summary>
    public void AddGo()
    {
        string piece = "+(" + gameObject.name + ")";
        if (!key.Contains(piece, StringComparison.Ordinal)) key += piece;
    }

    /// <summary>Authoring default: an empty key becomes the object's current name.</summary>
    public void Reset()
    {
        if (string.IsNullOrEmpty(key)) key = gameObject.name;
    }
}
