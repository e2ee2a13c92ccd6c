namespace Velmora.Engine.Core;

/// <summary>
/// The named layers objects are sorted into for physics and ray casts. Indices 0 to 31; unnamed indices are free
/// for new layers, which are added here by name.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int Terrain = 1;
    public const int Obstacle = 2;
    public const int Coin = 3;
    public const int Marker = 4;
    public const int Character = 5;
    public const int UI = 6;

    private static readonly string?[] names = BuildNames();

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    public static int NameToLayer(string name)
    {
        int index = Array.IndexOf(names, name);
        if (index < 0)
        {
            throw new ArgumentException($"There is no layer named '{name}'.", nameof(name));
        }
        return index;
    }

    public static string LayerToName(int layer)
    {
        ThrowIfOutOfRange(layer);
        return names[layer] ?? $"Layer {layer}";
    }

    /// <summary>The bit mask of the named layers.</summary>
    public static int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            mask |= 1 << NameToLayer(name);
        }
        return mask;
    }

    public static int MaskOf(int layer)
    {
        ThrowIfOutOfRange(layer);
        return 1 << layer;
    }

    internal static void ThrowIfOutOfRange(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {Count - 1}.");
        }
    }

    private static string?[] BuildNames()
    {
        var table = new string?[Count];
        table[Default] = nameof(Default);
        table[Terrain] = nameof(Terrain);
        table[Obstacle] = nameof(Obstacle);
        table[Coin] = nameof(Coin);
        table[Marker] = nameof(Marker);
        table[Character] = nameof(Character);
        table[UI] = nameof(UI);
        return table;
    }
}
