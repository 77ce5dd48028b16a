// Sets authored opacities on interface objects and puts back the ones they had when the scene started.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

[Serializable]
public class SetColorItem
{
    public GameObject? uiItem;
    public float alpha;
    public float startAlpha;
}

public class SetColor : Behaviour
{
    public List<SetColorItem> setColorItems = new();

    protected override void Start()
    {
        foreach (var item in setColorItems) item.startAlpha = item.uiItem.GetAlpha();
    }

    public void SetColors()
    {
        foreach (var item in setColorItems) item.uiItem.SetAlpha(item.alpha, false);
    }

    public void ResetColors()
    {
        foreach (var item in setColorItems) item.uiItem.SetAlpha(item.startAlpha, false);
    }
}
