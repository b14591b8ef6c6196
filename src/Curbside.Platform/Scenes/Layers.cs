namespace Curbside.Platform.Scenes;

/// <summary>The 32 layer names of one engine. Layers 0..7 are built in; the game names the rest.</summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private readonly string[] _names = new string[Count];

    public Layers()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        for (var i = 0; i < Count; i++)
        {
            _names[i] ??= string.Empty;
        }
    }

    /// <summary>Names a user layer (8..31).</summary>
    public void Define(int layer, string name)
    {
        if (layer is < 8 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "User layers are 8..31.");
        }

        _names[layer] = name;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name) => name.Length == 0 ? -1 : Array.IndexOf(_names, name);

    /// <summary>A bit mask of the named layers (unknown names add nothing).</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
