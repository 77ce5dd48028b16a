// Runs the scene event list of the device type the app runs on.
namespace Jingluo.Atlas.Interface;

public class OnDeviceTypeEvents : Behaviour
{
    /// <summary>
    /// The flags are independent: with both set, the first activation runs the list twice, from
    /// OnEnable and then from Start.
    /// </summary>
    public bool runOnEnable, runOnStart;
    public EventList? OnHandheld = new(), OnDesktop = new(), OnConsole = new(), OnUnknown = new();

    protected override void OnEnable()
    {
        if (runOnEnable) RunEvents();
    }

    protected override void Start()
    {
        if (runOnStart) RunEvents();
    }

    public void RunEvents()
    {
        var list = SystemInfo.deviceType switch
        {
            DeviceType.Handheld => OnHandheld,
            DeviceType.Desktop => OnDesktop,
            DeviceType.Console => OnConsole,
            DeviceType.Unknown => OnUnknown,
            _ => null,
        };
        // Null when the chosen list is unset or no arm matched the device type; then nothing runs.
        list?.Invoke();
    }
}
