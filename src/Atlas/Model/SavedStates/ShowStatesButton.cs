// Rebuilds the saved-view list when its button is clicked.
namespace Jingluo.Atlas.Model;

public class ShowStatesButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(showStatesNow);

    public void showStatesNow() => showStates.Instance()?.GetStateList();
}
