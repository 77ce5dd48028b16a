namespace Jingluo.Atlas.Content;

/// <summary>One tutorial movie as the scene lists it: its title and message (localisation keys), an icon for
/// its row, and the movie file's path inside the shipped content folder.</summary>
[Serializable]
public class MovieItem
{
    public string title = "";
    public string message = "";
    public Texture2D? icon;
    public string relativePath_strmAssets = "";
}
