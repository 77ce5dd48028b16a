// Layers 0–31 with names per engine, and masks of them for cameras and ray casts.
namespace Jingluo.Engine;

/// <summary>The layer names of one engine; unnamed layers have an empty name.</summary>
public sealed class LayerNames
{
    public const int Count = 32;
    readonly string[] names = new string[Count];

    public LayerNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
    }

    public string this[int layer]
    {
        get => (uint)layer < Count ? names[layer] : "";
        set
        {
            if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are 0–31, not {layer}.");
            names[layer] = value ?? "";
        }
    }

    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }
}

[Serializable]
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    static LayerNames Names => EngineContext.Current.Service<LayerNames>();

    /// <summary>The layer's index, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName) => Names.IndexOf(layerName);

    public static string LayerToName(int layer) => Names[layer];

    /// <summary>Mask of the named layers; names no layer has are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public override readonly string ToString() => value.ToString();
}
