// A form of text fields for one of the maker's server scripts; fields are sent in list order.
namespace Jingluo.Atlas.MakerServices;

public class FormToSend
{
    public string url = "";
    public List<string> variableNames = new();
    public List<string> variableValues = new();

    public FormToSend Add(string name, string value)
    {
        variableNames.Add(name);
        variableValues.Add(value ?? "");
        return this;
    }
}
