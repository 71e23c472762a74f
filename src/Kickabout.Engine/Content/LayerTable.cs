namespace Kickabout.Engine.Content;

/// <summary>The named physics layers (0 to 31), read from <c>content/config/physics.json</c>.</summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];

    /// <summary>Layers numbered in the order of <paramref name="names"/>.</summary>
    public LayerTable(IReadOnlyList<string> names)
    {
        if (names.Count > 32) throw new ContentLoadException($"at most 32 physics layers, found {names.Count}");
        for (int i = 0; i < names.Count; i++) _names[i] = string.IsNullOrEmpty(names[i]) ? null : names[i];
    }

    /// <summary>The table of a content without one: the single layer "Default".</summary>
    public static LayerTable Default { get; } = new(["Default"]);

    /// <summary>The layer number of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer number, or "" when unnamed.</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    /// <summary>A mask with a bit for each named layer; unknown names are left out.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer names in number order.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (var n in _names)
                if (n is not null) yield return n;
        }
    }
}
