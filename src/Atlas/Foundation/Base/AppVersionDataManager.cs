// Counts how often each app version was opened on this device, in "settings/versiondata.xml" under the
// persistent folder: one record per version in the order first seen, the last one the version that ran
// most recently. The count happens once, when the component wakes; later components only ask.
using System.Globalization;

namespace Jingluo.Atlas.Foundation;

public class AppVersionDataManager : Behaviour
{
    /// <summary>One app version's use on this device.</summary>
    [Serializable]
    public class VersionData
    {
        public string applicationVersion;
        /// <summary>The local date-time in the platform's packed 64-bit form (a negative number: top bit = local).</summary>
        public string dateTime_FirstUsed;
        public int timesOpened;
    }

    public string xmlSaveLocation = "settings/versiondata.xml";
    public List<VersionData> versionDataList = new();

    public static AppVersionDataManager? script;

    public static AppVersionDataManager? Instance() => SceneSingleton.Instance(ref script, "AppVersionDataManager");

    protected override void Awake() => CountOpening();

    void CountOpening()
    {
        if (LocalDataTools.FileExists_PersistantDataPath(xmlSaveLocation))
        {
            List<VersionData>? saved = null;
            try { saved = LoadSavedAppVersionDataList(); }
            catch (Exception e) { Debug.LogError("could not read versiondata, counting afresh: " + e.Message); }
            if (saved == null) Debug.LogWarning("the version record could not be read; this start counts as a later opening");
            versionDataList = saved ?? new List<VersionData>();
            versionDataList.RemoveAll(v => v == null);
            // The file is there, so the app was opened before: a record that is empty, unreadable or holds a count
            // below one (damaged, or wrapped around) counts this start as a later opening, never as the first.
            if (versionDataList.Count == 0) versionDataList.Add(GetNewAppDataClassForCurrentVersion());
            var last = versionDataList[^1];
            if (!string.Equals(last.applicationVersion, Application.version, StringComparison.Ordinal))
                versionDataList.Add(GetNewAppDataClassForCurrentVersion());
            else
                last.timesOpened = last.timesOpened < 1 ? 2 : last.timesOpened == int.MaxValue ? int.MaxValue : last.timesOpened + 1;
        }
        else
        {
            versionDataList = new List<VersionData> { GetNewAppDataClassForCurrentVersion() };
            try
            {
                LocalDataTools.CreateFileAndFolders_PersistantDataPath(xmlSaveLocation);
            }
            catch (Exception e)
            {
                Debug.LogError("error trying to save new versiondata to xml: " + e.Message);
            }
        }
        SaveVersionList(versionDataList);

        if (!Application.isDebugBuild) return;
        if (IsFirstTimeOpenedThisVersion()) Debug.Log("This is the first time you opened this VERSION");
        else
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "this version was opened {0} minutes or {1} days ago",
                GetMinutesSinceFirstUsedThisVersion(), GetDaysSinceFirstUsedThisVersion()));
        if (IsFirstTimeOpenedThisApp()) Debug.Log("This is the first time you opened this APP");
        Debug.Log("Nr of version installed on this device: " + versionDataList.Count);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "This version has been opened {0} times", GetTimesThisVersionOpened()));
    }

    public bool IsFirstTimeOpenedThisVersion() => GetLastSavedAppVersionData().timesOpened < 2;

    public bool IsFirstTimeOpenedThisApp() => GetLastSavedAppVersionData().timesOpened < 2 && GetNrOfVersionsInstalledOnThisDevice() < 2;

    public int GetTimesThisVersionOpened() => GetLastSavedAppVersionData().timesOpened;

    public float GetDaysSinceFirstUsedThisVersion() => (float)GetTimeDiff(GetLastSavedAppVersionData()).TotalDays;

    public float GetMinutesSinceFirstUsedThisVersion() => (float)GetTimeDiff(GetLastSavedAppVersionData()).TotalMinutes;

    public int GetNrOfVersionsInstalledOnThisDevice() => versionDataList?.Count ?? 0;

    /// <summary>The last record; without records a fresh one for this version, not added to the list.</summary>
    public VersionData GetLastSavedAppVersionData()
    {
        if (versionDataList.isNullOrEmpty() || versionDataList[^1] == null) return GetNewAppDataClassForCurrentVersion();
        return versionDataList[^1];
    }

    public VersionData GetNewAppDataClassForCurrentVersion() => new()
    {
        applicationVersion = Application.version,
        dateTime_FirstUsed = DateTimeTools.Now.ToBinary().ToString(CultureInfo.InvariantCulture),
        timesOpened = 1,
    };

    /// <summary>Now minus the record's first use; zero when the stored moment cannot be read.</summary>
    public TimeSpan GetTimeDiff(VersionData versionData)
    {
        if (versionData == null ||
            !long.TryParse(versionData.dateTime_FirstUsed, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
            return TimeSpan.Zero;
        DateTime firstUsed;
        try { firstUsed = DateTime.FromBinary(packed); }
        catch (ArgumentException) { return TimeSpan.Zero; }
        return DateTimeTools.GetTimeSpanToNow(firstUsed);
    }

    public List<VersionData>? LoadSavedAppVersionDataList() => xmlExtensions.DeserializeXmlFromPath<List<VersionData>>(xmlSaveLocation);

    public void SaveVersionList(List<VersionData> list)
    {
        if (Application.isDebugBuild) Debug.Log("try to save versiondata to(relativepath): " + xmlSaveLocation);
        try
        {
            xmlExtensions.SerializeAndSaveXml(list, xmlSaveLocation, true);
        }
        catch (Exception e)
        {
            Debug.LogError("error trying to save new versiondata to xml: " + e.Message);
        }
    }

    public void DeleteVersionList()
    {
        if (LocalDataTools.FileExists_PersistantDataPath(xmlSaveLocation)) PersistentFolder.DeleteFile(xmlSaveLocation);
    }
}
