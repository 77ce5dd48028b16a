// The encyclopedia's query service as the panels use it: the edition's host (a deployment setting), the
// two query addresses, the form-encoded title, and what is taken from a JSON reply: the introduction,
// cleaned to plain text, and the page image's address, which is fetched only over https (or from the
// configured host itself).
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public static partial class WikiQuery
{
    public const string IntroductionQuery = "/w/api.php?action=query&prop=extracts&format=json&exintro=&titles=";
    public const string ImageQuery = "/w/api.php?action=query&titles={0}&prop=pageimages&format=json&pithumbsize=1024";
    public const string PageNotFoundKey = "pageNotFound";

    /// <summary>The language code of the edition for an interface language.</summary>
    public static string EditionOf(Languages language) => language switch
    {
        Languages.dutch => "nl",
        Languages.spanish => "es",
        _ => "en",
    };

    /// <summary>The edition's address, or null when the prefix or the configured host is unusable.</summary>
    public static string? Host(string? prefix)
    {
        if (string.IsNullOrEmpty(prefix) || !EditionCode().IsMatch(prefix)) return null;
        string host = DeploymentSettings.Current.encyclopediaHost.Replace("{prefix}", prefix).TrimEnd('/');
        return wwwExtensions.IsValidUrl(host) ? host : null;
    }

    /// <summary>UTF-8 percent-encoding with a space as a plus sign, as a web form sends it.</summary>
    public static string EscapeTitle(string title) => WebUtility.UrlEncode(title);

    public static string? IntroductionUrl(string prefix, string title) =>
        Host(prefix) is { } host ? host + IntroductionQuery + EscapeTitle(title) : null;

    public static string? ImageQueryUrl(string prefix, string title) =>
        Host(prefix) is { } host ? host + string.Format(ImageQuery, EscapeTitle(title)) : null;

    /// <summary>The first page of a query reply, or null when the reply is not one.</summary>
    static JsonElement? FirstPage(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("query", out var query) || query.ValueKind != JsonValueKind.Object
            || !query.TryGetProperty("pages", out var pages) || pages.ValueKind != JsonValueKind.Object)
            return null;
        foreach (var page in pages.EnumerateObject())
            if (page.Value.ValueKind == JsonValueKind.Object) return page.Value;
        return null;
    }

    static JsonDocument? Parse(string? reply)
    {
        if (string.IsNullOrWhiteSpace(reply)) return null;
        try { return JsonDocument.Parse(reply); }
        catch (JsonException) { return null; }
    }

    /// <summary>The introduction as plain text: tags and pronunciation brackets removed, paragraphs kept apart
    /// by a blank line; the localised "pageNotFound" for a missing page or a reply without text.</summary>
    public static string CleanIntroduction(string? reply)
    {
        string notFound = Localization.LocalizeKey(PageNotFoundKey) ?? PageNotFoundKey;
        using var doc = Parse(reply);
        if (doc == null || FirstPage(doc) is not { } page || page.TryGetProperty("missing", out _)) return notFound;
        if (!page.TryGetProperty("extract", out var extract) || extract.ValueKind != JsonValueKind.String) return notFound;
        string text = Tag().Replace(extract.GetString() ?? "", "");
        text = WebUtility.HtmlDecode(text);
        text = Pronunciation().Replace(text, "");
        text = text.Replace("\r\n", "\n").Trim().Replace("\n", " \n \n");
        return text.Length == 0 ? notFound : text;
    }

    /// <summary>The page image's thumbnail address from a page-image reply; "" when the page has none.</summary>
    public static string ImageSource(string? reply)
    {
        using var doc = Parse(reply);
        if (doc == null || FirstPage(doc) is not { } page) return "";
        if (page.TryGetProperty("thumbnail", out var thumb) && thumb.ValueKind == JsonValueKind.Object
            && thumb.TryGetProperty("source", out var source) && source.ValueKind == JsonValueKind.String)
            return source.GetString() ?? "";
        return "";
    }

    /// <summary>An image address from a reply is fetched only over https, or from the configured host itself.</summary>
    public static bool ImageAllowed(string? url, string prefix)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return Host(prefix) is { } host && Uri.TryCreate(host, UriKind.Absolute, out var own)
            && uri.Scheme == own.Scheme && string.Equals(uri.Host, own.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == own.Port;
    }

    [GeneratedRegex("^[a-z][a-z-]*$")]
    private static partial Regex EditionCode();

    [GeneratedRegex("</?[^>]+>")]
    private static partial Regex Tag();

    // "(/" up to the next ")": the pronunciation after a title, with the white space before it.
    [GeneratedRegex(@"\s?\(/[^)]+\)")]
    private static partial Regex Pronunciation();
}
