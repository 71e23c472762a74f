using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.UI;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>Counts clicks of the button it listens to, and records the pointer events that reach its object.</summary>
public sealed class ClickCounter : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public int Clicks;
    public readonly List<(string Kind, int PointerId, Vector2 Position)> Events = new();

    public void Clicked() => Clicks++;

    public void OnPointerDown(PointerEventData e) => Events.Add(("down", e.PointerId, e.Position));

    public void OnDrag(PointerEventData e) => Events.Add(("drag", e.PointerId, e.Position));

    public void OnPointerUp(PointerEventData e) => Events.Add(("up", e.PointerId, e.Position));
}

/// <summary>A post effect that draws the image through a material made from an authored shader name and one float.</summary>
public sealed class MultiplyEffect : Behaviour, IPostProcessEffect
{
    public string shader = "TestMultiply";
    public float factor;

    public void ApplyEffect(RenderImage source, RenderImage destination)
    {
        var material = new Material(Shader.Find(shader));
        material.SetFloat("_Factor", factor);
        RenderImage.Blit(source, destination, material.Shader.IsSupported ? material : null);
    }
}

/// <summary>Records the application's pause and resume.</summary>
public sealed class PauseRecorder : Behaviour
{
    public readonly List<bool> Seen = new();

    protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
}
