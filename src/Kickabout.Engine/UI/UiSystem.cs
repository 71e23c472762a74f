using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.Rendering;

namespace Kickabout.Engine.UI;

/// <summary>
/// The UI event system of one runtime. The canvases are laid out once a frame: by the renderer
/// before it draws them, or, when nothing drew since the last frame (a headless run), in step 1. In
/// step 1 it delivers each pointer's down, drag and up against that layout, the one the person
/// saw: a press goes to the topmost graphic under the
/// pointer whose pointer-target flag is set, and from there to the nearest object at or above
/// it that handles the event. The release goes to the handlers the press found; a click is
/// raised when the release lands over the same click handler. It also keeps the selected object,
/// which keys and a gamepad then move and press (see <c>UiSystem.Navigation.cs</c>).
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiGraphic> _drawList = new();
    private readonly Dictionary<int, PointerTrack> _tracks = new(16);
    private readonly List<UiFocusScope> _scopes = new();
    private readonly List<UiSelectable> _selectables = new();
    private readonly List<UiFocusRing> _rings = new();
    private SceneObject? _selected;
    private bool _laidOutSinceInput;
    private Vector2 _layoutScreen;

    /// <summary>Layout passes so far (once a frame is the aim).</summary>
    internal int LayoutPasses { get; private set; }

    // perf: the mouse (-1) and the first fingers of a touch screen have their tracks from the
    // start, so that a player's first touch, whenever it comes, makes nothing.
    private const int FirstPointer = -1, LastPreparedPointer = 9;

    private UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FrameStage.Input, this);
        for (int id = FirstPointer; id <= LastPreparedPointer; id++) _tracks.Add(id, new PointerTrack(id));
    }

    /// <summary>The runtime's event system, made on first use.</summary>
    public static UiSystem Of(GameRuntime runtime) => runtime.GetOrAddService(static r => new UiSystem(r));

    /// <summary>The event system of the runtime on this thread.</summary>
    public static UiSystem? Current => GameRuntime.Current is { } r ? Of(r) : null;

    /// <summary>Root canvases in drawing order (increasing sorting order).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Visible graphics of all canvases in drawing order, as of the last layout pass.</summary>
    public IReadOnlyList<UiGraphic> DrawList => _drawList;

    /// <summary>The selected UI object: the last widget pressed or activated; null when none is.</summary>
    public SceneObject? Selected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Selects an object (null clears the selection), telling the old and new ones.</summary>
    public void Select(SceneObject? obj)
    {
        var old = Selected;
        if (old == obj) return;
        _selected = obj;
        if (old is not null) NotifySelection(old, selected: false);
        if (obj is not null) NotifySelection(obj, selected: true);
    }

    /// <summary>
    /// A world point as a screen point through a camera; on an overlay canvas (no camera) the
    /// world position is already the screen position in pixels.
    /// </summary>
    public static Vector3 WorldToScreen(Camera? camera, Vector3 world) => camera is null ? world : camera.WorldToScreen(world);

    /// <summary>The inverse of <see cref="WorldToScreen"/>; z is the distance in front of the camera.</summary>
    public static Vector3 ScreenToWorld(Camera? camera, Vector3 screen) => camera is null ? screen : camera.ScreenToWorld(screen);

    /// <summary>The topmost pointer-target graphic under a screen point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screen)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.PointerTarget || !g.GroupBlocksPointer || !g.IsActiveAndEnabled) continue;
            if (g.Rect.ContainsWorldPoint(screen)) return g;
        }
        return null;
    }

    /// <summary>
    /// Places every element and rebuilds the draw list. The renderer calls it before drawing; step 1
    /// of the next frame then reuses it, unless the screen changed size in between.
    /// </summary>
    public void Layout()
    {
        _laidOutSinceInput = true;
        _layoutScreen = _runtime.Input.ScreenSize;
        LayoutPasses++;
        _drawList.Clear();
        _scopes.Clear();
        _selectables.Clear();
        _rings.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            Walk(canvas.Transform, canvas, 1f, true, true, null);
        }
        SettleFocus();
    }

    void IFrameSystem.RunStage(FrameStage stage)
    {
        // perf: laying the UI out walks every canvas; the layout drawn last frame is the one to hit-test.
        if (!_laidOutSinceInput || _layoutScreen != _runtime.Input.ScreenSize) Layout();
        _laidOutSinceInput = false;
        DeliverPointers(_runtime.Input);
        Navigate(_runtime.Input);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].DrawOrder > canvas.DrawOrder) i--;
        _canvases.Insert(i, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private void Walk(Transform t, Canvas canvas, float alpha, bool blocks, bool interactable, UiFocusScope? scope)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect rect:
                    rect.Place();
                    break;
                case UiFitToParent fit when fit.IsActiveAndEnabled:
                    fit.Fit();
                    break;
                case UiAlphaGroup group when group.IsActiveAndEnabled:
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    blocks &= group.CatchesPointer;
                    interactable &= group.Interactable;
                    break;
                case UiFocusScope focusScope when focusScope.IsActiveAndEnabled:
                    scope = focusScope;
                    _scopes.Add(focusScope);
                    break;
                case UiFocusRing ring when ring.IsActiveAndEnabled:
                    _rings.Add(ring);
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGraphic g when g.IsActiveAndEnabled:
                    g.GroupAlpha = alpha;
                    g.GroupBlocksPointer = blocks;
                    g.Canvas = canvas;
                    _drawList.Add(g);
                    break;
                case UiSelectable s when !s.IsDestroyed:
                    s.GroupInteractable = interactable;
                    s.FocusScope = scope;
                    s.UpdateLook();
                    _selectables.Add(s);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvas, alpha, blocks, interactable, scope);
    }

    private void DeliverPointers(InputState input)
    {
        // Events go out in the order they happened: a press and release in one frame still click.
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!_tracks.TryGetValue(e.Id, out var track))
            {
                track = new PointerTrack(e.Id);
                _tracks.Add(e.Id, track);
            }
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (track.Pressed) Release(track, track.Last); // a press we never saw end
                    Press(track, e.Position);
                    break;
                case PointerEventKind.Move:
                    Drag(track, e.Position);
                    break;
                case PointerEventKind.Up:
                    if (!track.Pressed) break;
                    Drag(track, e.Position);
                    Release(track, e.Position);
                    break;
            }
        }
    }

    private static void Drag(PointerTrack track, Vector2 position)
    {
        if (!track.Pressed || position == track.Last) return;
        var data = track.Data;
        data.Delta = position - track.Last;
        data.Position = position;
        track.Last = position;
        data.IsDragging = true;
        if (track.Drag is { } drag && IsLive(drag)) drag.OnDrag(data);
    }

    private void Press(PointerTrack track, Vector2 position)
    {
        var data = track.Data;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.PressTime = _runtime.Time.Time;
        data.PressCamera = null; // every canvas is an overlay: no camera takes the press
        var hit = HitTest(position)?.SceneObject;
        data.PressHit = hit;
        track.Pressed = true;
        track.Last = position;
        track.Down = FindHandler<IPointerDownHandler>(hit, out var downObject);
        track.Up = FindHandler<IPointerUpHandler>(hit, out _);
        track.Drag = FindHandler<IDragHandler>(hit, out var dragObject);
        track.Click = FindHandler<IPointerClickHandler>(hit, out var clickObject);
        data.PressTarget = downObject ?? clickObject;
        data.DragTarget = dragObject;

        FindHandler<UiSelectable>(hit, out var selectable);
        Select(selectable);
        if (track.Down is { } down && IsLive(down)) down.OnPointerDown(data);
    }

    private void Release(PointerTrack track, Vector2 position)
    {
        var data = track.Data;
        data.Delta = position - track.Last;
        data.Position = position;
        track.Pressed = false;
        if (track.Up is { } up && IsLive(up)) up.OnPointerUp(data);
        if (track.Click is { } click && IsLive(click))
        {
            var releasedOver = FindHandler<IPointerClickHandler>(HitTest(position)?.SceneObject, out _);
            if (ReferenceEquals(releasedOver, click)) click.OnPointerClick(data);
        }
        track.Down = null;
        track.Up = null;
        track.Drag = null;
        track.Click = null;
        data.IsDragging = false;
        data.PressTarget = null;
        data.DragTarget = null;
    }

    private static T? FindHandler<T>(SceneObject? hit, out SceneObject? owner) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && IsLive(handler))
                {
                    owner = t.SceneObject;
                    return handler;
                }
            }
        }
        owner = null;
        return null;
    }

    private static bool IsLive(object handler) => handler switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        Component c => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy,
        _ => true,
    };

    private static void NotifySelection(SceneObject obj, bool selected)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ISelectHandler handler) continue;
            if (selected) handler.OnSelect();
            else handler.OnDeselect();
        }
    }

    private sealed class PointerTrack(int id)
    {
        public readonly PointerEventData Data = new(id);
        public bool Pressed;
        public Vector2 Last;
        public IPointerDownHandler? Down;
        public IPointerUpHandler? Up;
        public IDragHandler? Drag;
        public IPointerClickHandler? Click;
    }
}
