using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;

namespace Kickabout.Engine.Tests.UI;

/// <summary>Records every pointer event that reaches its object, and the calls of its listener methods.</summary>
public sealed class UiRecorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public readonly List<string> Events = new();
    public readonly List<(string Kind, int PointerId, Vector2 Position, Vector2 PressPosition, bool NoCamera)> Pointer = new();

    public void OnPointerDown(PointerEventData e) => Note("down", e);

    public void OnDrag(PointerEventData e) => Note("drag", e);

    public void OnPointerUp(PointerEventData e) => Note("up", e);

    public void Clicked() => Events.Add("clicked");

    public void Toggled(bool value) => Events.Add($"toggled {value}");

    public void EndEdit(string text) => Events.Add($"end edit '{text}'");

    public void Named(string label) => Events.Add($"named {label}");

    /// <summary>A slider listener that looks at what the event system has selected, as a debug tool does.</summary>
    public void SliderMoved(float value)
    {
        var selected = UiSystem.Of(Runtime).Selected;
        Events.Add($"slider {value:0.00} selected {selected?.GetComponent<UiSlider>()?.Name ?? "none"}");
    }

    private void Note(string kind, PointerEventData e)
    {
        Events.Add($"{kind} {e.PointerId}");
        Pointer.Add((kind, e.PointerId, e.Position, e.PressPosition, e.PressCamera is null));
    }
}

/// <summary>Remembers, when created, where its first child is: a joystick keeps its base's rest position so.</summary>
public sealed class ChildPositionProbe : Behaviour
{
    public System.Numerics.Vector3 ChildLocalAtCreation;

    protected override void OnCreated() => ChildLocalAtCreation = Transform.GetChild(0).LocalPosition;
}
