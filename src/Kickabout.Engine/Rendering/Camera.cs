using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z with +y up (the world is left-handed, +x
/// right). Screen points are pixels with the origin at the bottom-left and y growing upward; the
/// screen is the runtime's <see cref="Input.InputState.ScreenSize"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    [field: Authored("fieldOfView")] public float FieldOfView { get; set; } = 60f;

    [field: Authored("nearPlane")] public float NearPlane { get; set; } = 0.3f;

    [field: Authored("farPlane")] public float FarPlane { get; set; } = 1000f;

    /// <summary>The colour the frame is cleared with before this camera draws (the sky).</summary>
    [field: Authored("clearColor")] public Color ClearColor { get; set; } = new(0.53f, 0.78f, 0.96f);

    /// <summary>Cameras draw in increasing depth; the lowest live one is <see cref="Main"/>.</summary>
    [field: Authored("depth")] public float Depth { get; set; }

    /// <summary>The camera that draws first: the active camera with the lowest depth; null when there is none.</summary>
    public static Camera? Primary => GameRuntime.Current is { } runtime ? RenderRegistry.Of(runtime).PrimaryCamera : null;

    public Vector2 PixelSize
    {
        get
        {
            var size = Runtime.Input.ScreenSize;
            return new Vector2(MathF.Max(size.X, 1f), MathF.Max(size.Y, 1f));
        }
    }

    public float Aspect => PixelSize.X / PixelSize.Y;

    /// <summary>
    /// A world point as a screen point: x and y in pixels (bottom-left origin, y up), z the
    /// distance in front of the camera along its view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var size = PixelSize;
        float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float z = view.Z;
        float depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = view.X / (depth * t * Aspect);
        float ny = view.Y / (depth * t);
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, z);
    }

    /// <summary>The world point at screen pixel (x, y), <c>screen.Z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = PixelSize;
        float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float nx = screen.X / size.X * 2f - 1f;
        float ny = screen.Y / size.Y * 2f - 1f;
        var view = new Vector3(nx * screen.Z * t * Aspect, ny * screen.Z * t, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel: origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) RayThroughScreenPoint(Vector2 screen)
    {
        var near = ScreenToWorld(new Vector3(screen, NearPlane));
        var far = ScreenToWorld(new Vector3(screen, NearPlane + 1f));
        return (near, Vector3.Normalize(far - near));
    }

    protected override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
}
