namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// Where an object stands in a pitch file: its index in the top-level "objects", then in each
/// "children" on the way down. Paths stay valid across an undo, which rebuilds the objects.
/// </summary>
public readonly record struct NodePath(int[] Indices)
{
    public static NodePath Top(int index) => new([index]);

    public int Depth => Indices.Length;

    public int Last => Indices[^1];

    public NodePath Child(int index)
    {
        var next = new int[Indices.Length + 1];
        Indices.CopyTo(next, 0);
        next[^1] = index;
        return new NodePath(next);
    }

    /// <summary>The path of the object that holds this one (null for a top-level object).</summary>
    public NodePath? Parent => Indices.Length <= 1 ? null : new NodePath(Indices[..^1]);

    /// <summary>The same parent, another index.</summary>
    public NodePath Sibling(int index)
    {
        var next = (int[])Indices.Clone();
        next[^1] = index;
        return new NodePath(next);
    }

    public bool StartsWith(NodePath prefix)
    {
        if (prefix.Indices.Length > Indices.Length) return false;
        for (int i = 0; i < prefix.Indices.Length; i++)
            if (prefix.Indices[i] != Indices[i]) return false;
        return true;
    }

    public bool Equals(NodePath other) => Indices.AsSpan().SequenceEqual(other.Indices);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var i in Indices) hash.Add(i);
        return hash.ToHashCode();
    }

    public override string ToString() => string.Join("/", Indices);
}
