namespace Jingluo.Atlas.Content;

/// <summary>Where a form field keeps its value: an input field, an image view or a text label.</summary>
public enum FieldType
{
    input = 0,
    image = 1,
    custom = 2,
}
