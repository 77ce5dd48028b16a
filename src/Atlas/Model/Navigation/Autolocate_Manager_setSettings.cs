namespace Jingluo.Atlas.Model;

/// <summary>Pushes its channel choices into the flight manager when its method is called.</summary>
public class Autolocate_Manager_setSettings : Behaviour
{
    public bool setOnClick = true;
    public AutolocateType OnClick;
    public bool setOnDoubleClick = true;
    public AutolocateType OnDoubleClick;

    public void SetSettings()
    {
        var manager = AutoLocate_Manager.Instance();
        if (manager == null) return;
        if (setOnClick) manager.OnClick = OnClick;
        if (setOnDoubleClick) manager.OnDoubleClick = OnDoubleClick;
    }
}
