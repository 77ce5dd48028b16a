// The client of the maker's web server: posts forms of text fields to its scripts and downloads texts and
// images, each request a routine of the calling component that ends in exactly one callback. A reply outside
// 2xx, a time-out and an empty body are failures; the replies "hash failed" and "failed" (exact text) too.
// A form address written with "http://" is sent over https (only the scheme changes).
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.MakerServices;

public static class WwwDataTools
{
    /// <summary>The app's identifier in the subscription form's "subscribedFrom" field.</summary>
    public const string appSKU = "appsku";
    public const string HashFailed = "hash failed", Failed = "failed";
    public const string HashFailedText = "hash failed, please contact support", FailedText = "failed, please contact support";

    /// <summary>The request key of the maker's form scripts (a deployment setting, never sent).</summary>
    public static string secretKey => DeploymentSettings.Current.formRequestKey;

    /// <summary>The address with its scheme made https when it was "http://" (any letter case); nothing else changes.</summary>
    public static string UpgradeToHttps(string url)
    {
        if (url == null) return "";
        return url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? "https://" + url["http://".Length..] : url;
    }

    /// <summary>An address on the maker's host, or "" when no host is configured.</summary>
    public static string MakerUrl(string path)
    {
        string host = DeploymentSettings.Current.makerHost.TrimEnd('/');
        return host.Length == 0 ? "" : host + "/" + path.TrimStart('/');
    }

    public static IEnumerator SendForm(IEnumerable<KeyValuePair<string, string>> formToSend, string url, Action<bool, string> callback)
    {
        if (Debug.isDebugBuild) Debug.Log("send form");
        url = UpgradeToHttps(url);
        if (!wwwExtensions.IsValidUrl(url))
        {
            Report(callback, false, "invalid url");
            yield break;
        }
        var request = WebRequest.Post(url, formToSend.ToList()).Send();
        yield return request;
        string text = request.result == WebRequestResult.Success ? request.text : "";
        // The reply is not repeated in the log: a server may echo what the user wrote.
        Debug.Log($"Result: {request.result} ({text.Length} characters)");
        if (request.result != WebRequestResult.Success) Report(callback, false, request.error ?? "request failed");
        else if (text.Length == 0) Report(callback, false, "empty reply");
        else if (text == HashFailed) Report(callback, false, HashFailedText);
        else if (text == Failed) Report(callback, false, FailedText);
        else Report(callback, true, text);
    }

    public static IEnumerator SendForm(FormToSend formToSend, Action<bool, string> callback)
    {
        if (Debug.isDebugBuild) Debug.Log("send form");
        if (formToSend == null || formToSend.variableNames.isNullOrEmpty() || formToSend.variableValues.isNullOrEmpty())
        {
            Debug.LogError("trying to send empty form, cancelled!");
            Report(callback, false, "empty form");
            yield break;
        }
        if (formToSend.variableNames.Count != formToSend.variableValues.Count)
        {
            Debug.LogError("variablenames array size has to match variable values length! cancelled");
            Report(callback, false, "array size do not match");
            yield break;
        }
        if (string.IsNullOrEmpty(formToSend.url))
        {
            Debug.LogError("no url supplied which php script to contact! cancelled");
            Report(callback, false, "no url");
            yield break;
        }
        formToSend.url = UpgradeToHttps(formToSend.url);
        var fields = formToSend.variableNames.Zip(formToSend.variableValues, (n, v) => new KeyValuePair<string, string>(n, v ?? ""));
        yield return SendForm(fields.ToList(), formToSend.url, callback);
    }

    public static IEnumerator DownloadText(string downloadUrl, Action<bool, string> callback)
    {
        yield return wwwExtensions.getText(downloadUrl, (text, error) => Report(callback, error == WWWError.none, error == WWWError.none ? text : ""));
    }

    public static IEnumerator DownloadImage(string downloadUrl, Action<bool, Texture2D> callback)
    {
        yield return wwwExtensions.getImage(downloadUrl, (texture, error) =>
            Report(callback, error == WWWError.none && texture != null, texture ?? new Texture2D(1, 1)));
    }

    public static IEnumerator DownloadImage(string downloadUrl, DownloadImageDetails details, Action<bool, Texture2D>? callback = null)
    {
        details ??= new DownloadImageDetails();
        if (details.loadingGo != null) details.loadingGo.SetActive(true);
        if (details.rawImage != null && details.loadingTexture != null) details.rawImage.texture = details.loadingTexture;
        yield return wwwExtensions.getImage(downloadUrl, (texture, error) =>
        {
            bool ok = error == WWWError.none && texture != null;
            if (ok)
            {
                if (details.rawImage != null) details.rawImage.texture = texture;
            }
            else
            {
                if (details.rawImage != null && details.errorTexture != null) details.rawImage.texture = details.errorTexture;
                if (details.errorGo != null) details.errorGo.SetActive(true);
            }
            if (callback != null) Report(callback, ok, ok ? texture! : new Texture2D(1, 1));
            if (details.loadingGo != null) details.loadingGo.SetActive(false);
        });
    }

    static void Report<T>(Action<bool, T>? callback, bool ok, T value)
    {
        if (callback == null) return;
        try { callback(ok, value); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
