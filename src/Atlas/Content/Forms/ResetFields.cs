namespace Jingluo.Atlas.Content;

/// <summary>Empties a set of form fields, in list order.</summary>
public class ResetFields : Behaviour
{
    public List<Field> fieldsToReset = new();

    public void Reset()
    {
        foreach (var field in fieldsToReset)
            if (field != null && !field.IsDestroyed) field.Unset();
    }
}
