// What the menu controls that mirror item states share: they look again when switched on, after every item
// change and after a saved state has been applied, and only while switched on.
namespace Jingluo.Atlas.Model;

public abstract class DisplaySettingsStateView : Behaviour
{
    protected override void OnEnable()
    {
        CheckActiveState();
        DisplaySettingsManager.OnSystemSettingsChanged += CheckActiveState;
        ModelHooks.Current.stateLoaded += CheckActiveState;
    }

    protected override void OnDisable()
    {
        DisplaySettingsManager.OnSystemSettingsChanged -= CheckActiveState;
        ModelHooks.Current.stateLoaded -= CheckActiveState;
    }

    public abstract void CheckActiveState();
}
