// Where a downloaded image goes: the display and its loading and error looks (every member optional).
namespace Jingluo.Atlas.MakerServices;

[Serializable]
public class DownloadImageDetails
{
    public RawImage? rawImage;
    public Texture? loadingTexture;
    public Texture? errorTexture;
    public GameObject? loadingGo;
    public GameObject? errorGo;
}
