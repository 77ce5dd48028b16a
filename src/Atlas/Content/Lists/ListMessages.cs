// The notices the lists show in place of entries, as localisation keys, and how a list shows one.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public static class ListMessages
{
    public const string NoResultsKey = "listNoResults";
    public const string NeedCharsKey = "need at least {0} characters to search...";
    public const string FileMissingKey = "listFileMissing";
    public const string FileEmptyKey = "listFileEmpty";
    public const string ColumnMissingKey = "listColumnMissing";
    public const string NoEntriesKey = "listNoEntries";

    public static string Text(string key) => Localization.LocalizeKey(key) ?? key;

    /// <summary>Shows the message in the label (switching it on), or logs it when there is no label.</summary>
    public static void Show(Text? label, string message)
    {
        if (label == null || label.IsDestroyed)
        {
            Debug.Log(message);
            return;
        }
        label.gameObject.SetActive(true);
        label.text = message;
    }

    public static void Hide(Text? label)
    {
        if (label != null && !label.IsDestroyed) label.gameObject.SetActive(false);
    }
}
