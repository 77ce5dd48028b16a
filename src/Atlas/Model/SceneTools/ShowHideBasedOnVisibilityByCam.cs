// Diagnostics: logs when its renderer comes into and goes out of any camera's view.
namespace Jingluo.Atlas.Model;

public class ShowHideBasedOnVisibilityByCam : Behaviour
{
    void OnBecameVisible() => Debug.Log("OBJECT VISIBLOE");

    void OnBecameInvisible() => Debug.Log("OBJECT NOT VISIBLOE ANAYMOREEEE");
}
