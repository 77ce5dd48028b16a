// Shows the side panels only while they have something to show: the information panel while a part is
// selected, the search results while the search field holds text. The panels stay active (their
// components keep listening) and are only faded out and made click-through.
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public sealed class SidePanels : Behaviour
{
    public CanvasGroup? right;
    public CanvasGroup? left;
    public InputField? search;
    public ResponsiveLayout? layout;

    protected override void OnEnable()
    {
        SelectionObject_Manager.onEverySelection += Selected;
        SelectionObject_Manager.onNothingSelected += NothingSelected;
        Show(right, SelectionObject_Manager.Instance()?.getSingleSelection() != null);
        Show(left, search != null && search.text.Length > 0);
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onEverySelection -= Selected;
        SelectionObject_Manager.onNothingSelected -= NothingSelected;
    }

    void Selected(SelectionObject _) => Show(right, true);
    void NothingSelected() => Show(right, false);

    protected override void Update()
    {
        if (search != null) Show(left, search.text.Length > 0);
    }

    void Show(CanvasGroup? group, bool on)
    {
        if (group == null || (group.alpha > 0.5f) == on) return;
        group.alpha = on ? 1 : 0;
        group.blocksRaycasts = on;
        group.interactable = on;
        layout?.SetShown(left != null && left.alpha > 0.5f, right != null && right.alpha > 0.5f);
    }
}
