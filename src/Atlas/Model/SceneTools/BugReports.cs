// Diagnostics: repeats every engine log line as "handles log: ..." while enabled. Its own lines are not
// repeated again, so it never feeds on itself.
namespace Jingluo.Atlas.Model;

public class BugReports : Behaviour
{
    public const string Prefix = "handles log: ";
    bool writing;

    protected override void OnEnable() => Debug.logMessageReceived += Handle;

    protected override void OnDisable() => Debug.logMessageReceived -= Handle;

    void Handle(string condition, string stackTrace, LogType type)
    {
        if (writing || condition.StartsWith(Prefix, StringComparison.Ordinal)) return;
        writing = true;
        try { Debug.Log(Prefix + condition); }
        finally { writing = false; }
    }
}
