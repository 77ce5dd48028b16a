// The form's check: every listed field that is still empty is marked red and logged; then one of two
// events says whether the form may go on.
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class CheckFilledInFields : Behaviour
{
    // The notice is fixed text, shown as written.
    public const string NoticeTitle = "information";
    public const string NoticeMessage = "Niet alle benodigde velden zijn ingevuld, vul a.u.b. alles velden in om door te gaan.";

    public List<Field> checkFieldItems = new();
    public bool showPopUpOnNotAllFieldsFilledIn;
    public EventList OnAllFieldsFilledIn = new();
    public EventList OnNotAllFieldsFilledIn = new();

    public void CheckFields()
    {
        bool allSet = true;
        foreach (var field in checkFieldItems)
        {
            if (field == null || field.IsDestroyed || field.IsFieldFilledIn()) continue;
            allSet = false;
            field.FieldError();
            Debug.Log("not filled in: " + field.gameObject.name);
        }
        if (allSet)
        {
            OnAllFieldsFilledIn.Invoke();
            return;
        }
        if (showPopUpOnNotAllFieldsFilledIn) PopupManager.Instance()?.showNotification(NoticeTitle, NoticeMessage);
        OnNotAllFieldsFilledIn.Invoke();
    }
}
