// Builds the encyclopedia page into a given rect: the page image of the selected part's article over its
// introduction, each with its loading and failure look, and a line crediting the source. Both panels
// fetch when the page is shown and after each selection while it is; the text is shown as plain text.
using Jingluo.Atlas.Foundation;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

public sealed record EncyclopediaPage(GameObject root, getWikiMainText text, getWikiMainImage image, Text body);

public static class EncyclopediaBuilder
{
    public const float ImageHeight = 220, Margin = 8;
    public const string LoadingKey = "loading", NoImageKey = "wikiNoImage", SourceKey = "wikiSource";

    public static EncyclopediaPage Build(RectTransform parent, Languages language)
    {
        var root = parent.AddRect("Encyclopedia").Stretch();
        root.gameObject.SetActive(false);
        var dark = InformationPanelBuilder.DarkText;

        var scroll = PagePieces.ColumnScroll(root, "Article", 8, 6);
        scroll.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.6f);
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, Margin, Margin);
        var content = scroll.content!;

        // The image keeps its shape inside a box of fixed height; the box holds the failure line too.
        var box = content.AddRect("ImageBox");
        box.gameObject.AddComponent<LayoutElement>().preferredHeight = ImageHeight;
        var picture = box.AddRect("Image");
        var shown = picture.gameObject.AddComponent<RawImage>();
        var fit = picture.gameObject.AddComponent<AspectRatioFitter>();
        fit.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        picture.gameObject.SetActive(false);
        var noImage = box.AddLabel("NoImage", "No image", 13, TextAnchor.MiddleCenter, new Color(0.35f, 0.35f, 0.35f, 1));
        noImage.fontStyle = FontStyle.Italic;
        noImage.rectTransform.Stretch();
        Translate(noImage, NoImageKey);
        noImage.gameObject.SetActive(false);
        var imageLoading = box.AddLabel("ImageLoading", "loading...", 13, TextAnchor.MiddleCenter, new Color(0.35f, 0.35f, 0.35f, 1));
        imageLoading.fontStyle = FontStyle.Italic;
        imageLoading.rectTransform.Stretch();
        Translate(imageLoading, LoadingKey);
        imageLoading.gameObject.SetActive(false);

        var loading = content.AddLabel("Loading", "loading...", 14, TextAnchor.UpperLeft, new Color(0.3f, 0.3f, 0.3f, 1));
        loading.fontStyle = FontStyle.Italic;
        Translate(loading, LoadingKey);
        loading.gameObject.SetActive(false);

        var body = content.AddLabel("Text", "", 14, TextAnchor.UpperLeft, dark);
        // An article's text is shown as written: nothing in it is taken for markup.
        body.supportRichText = false;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.verticalOverflow = VerticalWrapMode.Overflow;

        var source = content.AddLabel("Source", "Text and image: Wikipedia (CC BY-SA)", 11, TextAnchor.UpperLeft, new Color(0.35f, 0.35f, 0.35f, 1));
        source.fontStyle = FontStyle.Italic;
        Translate(source, SourceKey);

        string prefix = WikiQuery.EditionOf(language);
        var text = root.gameObject.AddComponent<getWikiMainText>();
        text.alsoGetOnEnable = true;
        text.getEverySelection = true;
        text.countryPrefix = prefix;
        text.placeResultText = body;
        text.showOnLoading = loading.gameObject;

        var pictures = root.gameObject.AddComponent<getWikiMainImage>();
        pictures.alsoGetOnEnable = true;
        pictures.getEverySelection = true;
        pictures.countryPrefix = prefix;
        pictures.mainImage = shown;
        pictures.showOnError = noImage.gameObject;
        pictures.showOnLoading = imageLoading.gameObject;
        // The fetched image's shape, so it fits the box whatever its size.
        pictures.OnImageLoaded.AddPersistentListener(() =>
        {
            if (pictures.gottenImage is { } t && t.height > 0) fit.aspectRatio = t.width / (float)t.height;
        });
        // The page around it decides when it shows; its panels wake with it.
        root.gameObject.SetActive(true);
        return new EncyclopediaPage(root.gameObject, text, pictures, body);
    }

}
