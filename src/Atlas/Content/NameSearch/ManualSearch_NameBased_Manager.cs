// A browser by named groups instead of the scene's hierarchy. Declared only: its operations do nothing yet.
namespace Jingluo.Atlas.Content;

public class ManualSearch_NameBased_Manager : Behaviour
{
    public List<ManualSearchBaseListNamed> BaseLevelNamed = new();
    public Transform? parentTo;
    public ManualSearch_NameBased_DisplayElement? displayElement;
    public Button? returnOneLevelUp;
    public GameObject? showDuringLoading;
    public GameObject? showOnBaseLevel;
    /// <summary>
    /// Null until one such component has run Start. Nothing in this class sets it back to null, so
    /// a reader must allow for a destroyed object.
    /// </summary>
    public static ManualSearch_NameBased_Manager? instance;
    public int currentLevel;
    /// <summary>
    /// No method of this class adds to it or clears it.
    /// </summary>
    public List<GameObject> currentDisplayList = new();
    public GameObject? previousParent;

    /// <summary>
    /// When several of these components start, the last one to run Start is the one held.
    /// </summary>
    protected override void Start() => instance = this;

    public void GetListAtBaseLevel() { }
    public void GetList(List<GameObject> objects) { }
    public void DisplayList(string name, List<string> texts) { }
    public void DisplayList(List<GameObject> objects) { }
    public void DeleteCurrentDisplayList() { }
}
