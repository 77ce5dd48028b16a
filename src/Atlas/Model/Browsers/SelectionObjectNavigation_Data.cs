/*
 * Carries what one row needs from the list to its cell. Each constructor fills either
 * manualItemUsed or autoItemUsed and leaves the other null, and SelectionObjectNavigation_Element
 * picks the row's object and tap action by which one is present.
 */
namespace Jingluo.Atlas.Model;

/// <summary>One row of the level browser: an authored entry or a listed scene object, with its title.</summary>
public class SelectionObjectNavigation_Data
{
    public string title;
    /// <summary>
    /// May be null; the cell then treats its level as manual.
    /// </summary>
    public SelectionObjectNavigation_Manager? associatedManager;
    public SelectionObjectNavigation_ManualLevel? manualItemUsed;
    public GameObject? autoItemUsed;

    public SelectionObjectNavigation_Data(string title, SelectionObjectNavigation_Manager? associatedManager, SelectionObjectNavigation_ManualLevel manualItemUsed)
    {
        this.title = title;
        this.associatedManager = associatedManager;
        this.manualItemUsed = manualItemUsed;
    }

    public SelectionObjectNavigation_Data(string title, SelectionObjectNavigation_Manager? associatedManager, GameObject autoItemUsed)
    {
        this.title = title;
        this.associatedManager = associatedManager;
        this.autoItemUsed = autoItemUsed;
    }
}
