namespace Jingluo.Atlas.Content;

/// <summary>What the header-block search looks through.</summary>
public enum SearchType
{
    textAsset = 0,
    textFromPath = 1,
    gameObjects = 2,
}
