// Runs scene event lists when its object is enabled and when it starts.
namespace Jingluo.Atlas.Interface;

public class LumbrelEvents : Behaviour
{
    public EventList OnEnableDo = new();
    public EventList OnStartDo = new();

    protected override void OnEnable() => OnEnableDo.Invoke();
    protected override void Start() => OnStartDo.Invoke();
}
