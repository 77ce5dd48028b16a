// Unfinished authoring leftover: meant to copy shipped files into the persistent folder. It only downloads
// the file and reports a failure; the data are not stored anywhere.
using System.Collections;

namespace Jingluo.Atlas.Content;

public class CopyFiles : Behaviour
{
    public bool runOnStart = true;
    public bool overrideFileIfExists;
    public string copyFromFolderPath = "relativePath-StreamingAssets";
    public string copyToFolderPath = "relativePath-PersistantDataPath";
    public List<string> copyFromFilePaths = new();

    protected override void Awake() { }

    public IEnumerator LoadAndCopyFile(string relativePathCopyFrom)
    {
        string path = Path.Combine(Application.streamingAssetsPath, relativePathCopyFrom ?? "");
        Debug.Log("try to load file at path: " + path);
        var request = WebRequest.Get(path).Send();
        yield return request;
        if (request.result != WebRequestResult.Success) Debug.LogError("getting data failed! " + request.error);
    }
}
