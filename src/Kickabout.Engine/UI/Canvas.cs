using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen (an overlay: no camera). Its elements are laid out in
/// canvas units; the root's scale turns them into screen pixels, so every element's world
/// position is its position on the screen in pixels (origin bottom-left, y up). Canvases draw in
/// increasing <see cref="DrawOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Behaviour, IAuthoredFieldsReady
{
    /// <summary>The screen size the layout was authored for, in canvas units.</summary>
    [field: Authored("referenceResolution")] public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales with the screen's width, 1 with its height, between: a blend of both (in log space).</summary>
    [field: Authored("heightWeight")] public float HeightWeight { get; set; } = 0.5f;

    /// <summary>When false, one canvas unit is <see cref="ConstantScale"/> pixels whatever the screen.</summary>
    [field: Authored("scaleWithScreen")] public bool ScaleWithScreen { get; set; } = true;

    [field: Authored("constantScale")] public float ConstantScale { get; set; } = 1f;

    [field: Authored("drawOrder")] public int DrawOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreen) return ConstantScale > 0f ? ConstantScale : 1f;
            var screen = Runtime.Input.ScreenSize;
            if (screen.X <= 0f || screen.Y <= 0f || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
            float match = Math.Clamp(HeightWeight, 0f, 1f);
            float logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            float logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size => Runtime.Input.ScreenSize / ScaleFactor;

    /// <summary>True unless the canvas sits inside another canvas (then it is a plain element of that one).</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected override void OnCreated()
    {
        var rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        UiSystem.Of(Runtime);
        UiRect.PlaceTree(Transform);
    }

    // The root is placed before anyone's when-created step, so its elements can be laid out at once.
    void IAuthoredFieldsReady.OnAuthoredFieldsReady()
    {
        var rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        rect.Place();
    }

    protected override void OnEnabled() => UiSystem.Of(Runtime).AddCanvas(this);

    protected override void OnDisabled() => UiSystem.Of(Runtime).RemoveCanvas(this);

    /// <summary>Stretches the root over the screen and scales it from canvas units to pixels.</summary>
    internal void PlaceRoot()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null) return;
        float scale = ScaleFactor;
        var screen = Runtime.Input.ScreenSize;
        var pivot = rect.Pivot;
        var t = Transform;
        var position = new Vector3(pivot * screen, 0f);
        if (t.Position != position) t.Position = position;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var s = new Vector3(scale, scale, scale);
        if (t.LocalScale != s) t.LocalScale = s;
        rect.SetRootStretch();
    }
}
