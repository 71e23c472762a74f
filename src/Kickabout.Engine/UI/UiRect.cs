using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Anchors are fractions of the parent
/// rectangle (0,0 = its bottom-left, 1,1 = its top-right); the pivot is a fraction of this
/// rectangle; <see cref="AnchorOffset"/> is the pivot's offset from the anchor point. Sizes are in
/// canvas units (the canvas root's scale turns them into pixels).
/// <para>The object's <see cref="Transform"/> stays the truth for position: its local position is
/// the pivot's place in the parent's space (origin at the parent's pivot). Moving the transform
/// moves the anchored position with it, so code may set world positions directly.</para>
/// </summary>
public sealed class UiRect : Component, IAuthoredFieldsReady
{
    [Authored("anchorMin")] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored("anchorMax")] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored("pivot")] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored("size")] private Vector2 _sizeOffset = new(100f, 100f);
    [Authored("position")] private Vector2 _anchorOffset;

    // Where the anchor point was when the transform was last placed; the anchored position is
    // the transform's local position relative to it.
    private Vector2 _anchorReference;
    private bool _placed;
    private Canvas? _rootCanvas;
    private bool _rootCanvasChecked;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Place(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Place(); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; Place(); } }

    /// <summary>Size beyond what the anchors span: the whole size when both anchors are equal.</summary>
    public Vector2 SizeOffset { get => _sizeOffset; set { _sizeOffset = value; Place(); } }

    /// <summary>Sets the size along both axes, whatever the anchors span.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize;
        _sizeOffset = size - (_anchorMax - _anchorMin) * parent;
        Place();
    }

    /// <summary>The pivot's offset from the anchor point, in the parent's units.</summary>
    public Vector2 AnchorOffset
    {
        get
        {
            if (!_placed) return _anchorOffset;
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - _anchorReference;
        }
        set
        {
            _anchorOffset = value;
            if (!_placed) { Place(); return; }
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(_anchorReference + value, local.Z);
        }
    }

    /// <summary>This element's size in its own units.</summary>
    public Vector2 Size => _sizeOffset + (_anchorMax - _anchorMin) * ParentSize;

    /// <summary>The rectangle in this element's own space: origin at the pivot.</summary>
    public UiRectangle Rect
    {
        get
        {
            var size = Size;
            return new UiRectangle(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas whose root this element is, if it is one.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            if (!_rootCanvasChecked)
            {
                _rootCanvas = GetComponent<Canvas>();
                _rootCanvasChecked = true;
            }
            return _rootCanvas is { IsDestroyed: false } c && c.IsRoot ? c : null;
        }
    }

    private Vector2 ParentSize
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas is not null) return canvas.Size;
            var parent = Transform.Parent?.SceneObject.GetComponent<UiRect>();
            return parent?.Size ?? Vector2.Zero;
        }
    }

    private Vector2 ParentPivotOffset
    {
        get
        {
            var parent = Transform.Parent?.SceneObject.GetComponent<UiRect>();
            if (parent is null) return Vector2.Zero;
            return -parent._pivot * parent.Size;
        }
    }

    /// <summary>World positions of the corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void WorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>True if a world point (on an overlay canvas: a screen pixel) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0f));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    // Children are placed too: components above them read their positions in their own
    // when-created steps, which run before the children's.
    protected override void OnCreated() => PlaceTree(Transform);

    /// <summary>Places the element of <paramref name="t"/> and every element below it.</summary>
    internal static void PlaceTree(Transform t)
    {
        t.SceneObject.GetComponent<UiRect>()?.Place();
        for (int i = 0; i < t.ChildCount; i++) PlaceTree(t.GetChild(i));
    }

    // Placed as soon as the fields are in, so that components reading positions when created see the laid-out pose.
    void IAuthoredFieldsReady.OnAuthoredFieldsReady() => Place();

    internal void SetRootStretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeOffset = Vector2.Zero;
        _placed = true;
    }

    /// <summary>Puts the transform where the anchors say, keeping the anchored position. The layout pass calls it each frame.</summary>
    internal void Place()
    {
        if (IsDestroyed) return;
        var canvas = RootCanvas;
        if (canvas is not null)
        {
            canvas.PlaceRoot();
            return;
        }
        var anchored = AnchorOffset;
        var parentSize = ParentSize;
        var anchorMin = ParentPivotOffset + _anchorMin * parentSize;
        var anchorMax = ParentPivotOffset + _anchorMax * parentSize;
        var reference = anchorMin + (anchorMax - anchorMin) * _pivot;
        if (_placed && reference == _anchorReference) return;
        _anchorReference = reference;
        _placed = true;
        _anchorOffset = anchored;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(reference + anchored, local.Z);
    }
}
