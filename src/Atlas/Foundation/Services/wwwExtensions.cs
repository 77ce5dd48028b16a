// Downloads of a text or an image with one callback that reports an error code. Every routine calls back
// exactly once and never throws, whatever reading the reply throws: an invalid address, a failed connection, a reply outside 2xx, a time-out
// (the engine's web setting) and an over-size reply are all reported through the code.
using System.Collections;

namespace Jingluo.Atlas.Foundation;

public enum WWWError { none = 0, NoConnection = 1, EmptyResult = 2, InvalidUrl = 3 }

public static class wwwExtensions
{
    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsValidUrl([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? url) => WebRequest.IsHttpUrl(url);

    public static IEnumerator getText(string url, Action<string, WWWError> result)
    {
        if (Debug.isDebugBuild) Debug.Log("download text: " + UrlPolicy.Redact(url ?? ""));
        if (!IsValidUrl(url))
        {
            Report(result, "", WWWError.InvalidUrl);
            yield break;
        }
        var request = WebRequest.Get(url!).Send();
        yield return request;
        WWWError error;
        string text = "";
        try
        {
            error = Outcome(request);
            if (error == WWWError.none) text = request.text;
            if (error == WWWError.none && text.Length == 0) error = WWWError.EmptyResult;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            error = WWWError.EmptyResult;
            text = "";
        }
        Report(result, error == WWWError.none ? text : "", error);
    }

    public static IEnumerator getImage(string url, Action<Texture2D?, WWWError> result)
    {
        if (Debug.isDebugBuild) Debug.Log("download image: " + UrlPolicy.Redact(url ?? ""));
        if (!IsValidUrl(url))
        {
            Report(result, null, WWWError.InvalidUrl);
            yield break;
        }
        var request = WebRequest.GetTexture(url!).Send();
        yield return request;
        WWWError error;
        Texture2D? texture = null;
        try
        {
            error = Outcome(request);
            texture = error == WWWError.none ? request.downloadedTexture : null;
            if (error == WWWError.none && texture == null) error = WWWError.EmptyResult;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            error = WWWError.EmptyResult;
            texture = null;
        }
        Report(result, texture, error);
    }

    // A reply that could not be used (over the size cap, or not an image) came through but holds nothing usable.
    static WWWError Outcome(WebRequest request) => request.result switch
    {
        WebRequestResult.Success => WWWError.none,
        WebRequestResult.DataProcessingError => WWWError.EmptyResult,
        _ => WWWError.NoConnection,
    };

    static void Report<T>(Action<T, WWWError>? result, T value, WWWError error)
    {
        if (result == null) return;
        try { result(value, error); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
