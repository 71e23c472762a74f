using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// A flat area of the navigation mesh: a rectangle of <see cref="Size"/> (x by z, centred on the
/// object, turned with it) or, with three or more points, the polygon <see cref="Outline"/> (local
/// x, z). The mesh is rebuilt when an area is added, removed, enabled, disabled or reshaped.
/// A rectangle may grow by <see cref="Margin"/> world units on every side, whatever the object's
/// scale: a block whose scale is its size carves its footprint plus the room agents keep from it.
/// </summary>
public abstract class NavArea : Behaviour
{
    [Authored] private Vector2 size;
    [Authored] private Vector2[] outline = [];
    [Authored] private float margin;

    private protected NavArea(Vector2 defaultSize) => size = defaultSize;

    public Vector2 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    /// <summary>World units added round the rectangle on every side (not to an outline).</summary>
    public float Margin
    {
        get => margin;
        set { margin = value; Changed(); }
    }

    public IReadOnlyList<Vector2> Outline => outline;

    public void SetOutline(Vector2[] points)
    {
        outline = points ?? [];
        Changed();
    }

    /// <summary>The outline in local x, z: the authored polygon, or the rectangle's corners.</summary>
    internal Vector2[] LocalOutline()
    {
        if (outline.Length >= 3) return outline;
        var half = size / 2;
        if (margin != 0f)
        {
            var scale = Transform.LossyScale;
            half += new Vector2(margin / MathF.Max(MathF.Abs(scale.X), 1e-4f), margin / MathF.Max(MathF.Abs(scale.Z), 1e-4f));
        }
        return [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
    }

    private void Changed()
    {
        if (IsActiveAndEnabled) NavigationWorld.For(Runtime).MarkDirty();
    }
}
