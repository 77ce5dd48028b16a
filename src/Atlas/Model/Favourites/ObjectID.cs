// The stable identity of a part: the favourites file and the saved views find parts again by it, so it
// never changes once given (only the authoring reset in ObjectID_Manager renews it).
namespace Jingluo.Atlas.Model;

public class ObjectID : Behaviour
{
    public string id = "";

    /// <summary>A new random identity in the standard 36-character lower-case form.</summary>
    public void GenerateID() => id = Guid.NewGuid().ToString("D");

    /// <summary>Authoring default, also used for mirrored copies: an empty identity gets a new one.</summary>
    public void Reset()
    {
        if (string.IsNullOrEmpty(id)) GenerateID();
    }
}
