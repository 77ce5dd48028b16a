// Copies what one group of controls shows onto another, pair by pair: toggle states, texts, field texts
// and image colours. Pairs that do not match (a missing object, a control of another kind) are skipped.
namespace Jingluo.Atlas.Interface;

public class copyElements : Behaviour
{
    public GameObject[] copyFrom = Array.Empty<GameObject>();
    public GameObject[] copyTo = Array.Empty<GameObject>();

    public void copy()
    {
        for (int i = 0; i < copyFrom.Length && i < copyTo.Length; i++)
        {
            var from = copyFrom[i];
            var to = copyTo[i];
            if (from == null || to == null || from.IsDestroyed || to.IsDestroyed) continue;
            if (from.GetComponent<Toggle>() is { } toggle && to.GetComponent<Toggle>() is { } toToggle) toToggle.isOn = toggle.isOn;
            if (from.GetComponent<Text>() is { } text && to.GetComponent<Text>() is { } toText) toText.text = text.text;
            if (from.GetComponent<InputField>() is { } field && to.GetComponent<InputField>() is { } toField) toField.text = field.text;
            if (from.GetComponent<Image>() is { } image && to.GetComponent<Image>() is { } toImage) toImage.color = image.color;
        }
    }
}
