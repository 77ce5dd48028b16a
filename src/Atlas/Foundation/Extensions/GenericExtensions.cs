// The one emptiness test the whole atlas uses, and small list clean-ups built on it.
// Three forms, picked by the declared kind of the argument: a list (absent or no items), an array of
// texts (absent or length 0) and a single value (absent, destroyed, "" for a text, or its type's default).
using System.Collections.Generic;
using System.Text;

namespace Jingluo.Atlas.Foundation;

public static class GenericExtensions
{
    /// <summary>List form: absent or without items; the items themselves are not looked at.</summary>
    public static bool isNullOrEmpty<T>(this List<T>? objList) => objList == null || objList.Count == 0;

    /// <summary>Array form for texts: absent or of length 0.</summary>
    public static bool isNullOrEmpty(this string[]? stringArray) => stringArray == null || stringArray.Length == 0;

    /// <summary>Value form for a text: absent or ""; white space is text.</summary>
    public static bool isNullOrEmpty(this string? obj) => string.IsNullOrEmpty(obj);

    /// <summary>Value form: absent; a destroyed engine object; "" for a text; otherwise equal to the
    /// type's default by the type's own equality (false for a bool, all-absent for an options record).
    /// An array or list passed this way is empty only when absent.</summary>
    public static bool isNullOrEmpty<T>(this T obj)
    {
        if (obj is null) return true;
        // Generic callers (Trim on a list of texts or objects) reach this form, so decide by the run-time kind.
        if (obj is string s) return s.Length == 0;
        if (obj is Object engineObject) return engineObject.IsDestroyed;
        return EqualityComparer<T>.Default.Equals(obj, default!);
    }

    /// <summary>True at the first entry that holds something other than white space; absent entries are blank.</summary>
    public static bool ContainsText(this List<string>? stringList)
    {
        if (stringList.isNullOrEmpty()) return false;
        foreach (var line in stringList!)
            if (!string.IsNullOrWhiteSpace(line)) return true;
        return false;
    }

    /// <summary>Drops empty items (value form) from both ends, in place; inner ones stay.</summary>
    public static void Trim<T>(this List<T>? list)
    {
        if (list == null) return;
        while (list.Count > 0 && list[0].isNullOrEmpty()) list.RemoveAt(0);
        while (list.Count > 0 && list[^1].isNullOrEmpty()) list.RemoveAt(list.Count - 1);
    }

    /// <summary>Removes every absent item in place (a plain absence test; value-type items always stay).</summary>
    public static void RemoveEmptyIndexes<T>(this List<T>? list)
    {
        if (list.isNullOrEmpty()) return;
        list!.RemoveAll(item => item is null);
    }

    /// <summary>Each present item's text, each preceded by a line feed (so the result starts with one).</summary>
    public static string AsString<T>(this List<T>? objList)
    {
        if (objList.isNullOrEmpty()) return "";
        var sb = new StringBuilder();
        foreach (var item in objList!)
        {
            if (item is null) continue;
            sb.Append('\n').Append(item.ToString());
        }
        return sb.ToString();
    }
}
