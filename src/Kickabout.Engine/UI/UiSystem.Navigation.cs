using System.Numerics;
using Kickabout.Engine.Input;

namespace Kickabout.Engine.UI;

// Keys and the gamepad in the menus. In step 1, after the pointers, against the same layout:
// - the active scope is the topmost UiFocusScope shown (the last one the layout walked);
// - a selectable can take the focus when it belongs to that scope, is interactable, and a press
//   at its centre would reach it (nothing covers it, it is not fading in), as a finger would;
// - the focus is the selected object; when it cannot take the focus, the scope's remembered or
//   first selectable gets it (or the first one that can);
// - arrows, the steering keys and the stick (repeating while held) move it to the nearest
//   selectable that way (what shares its row or column first), Tab and Shift+Tab through the tree's order; Enter, Space and the
//   gamepad's A press it; Escape and the gamepad's B raise the scope's back event.
// While a scope is active the keys it acts on are taken (InputState.ConsumeKey), so the Space
// that presses Play does not kick too; where none is active (play), no key is taken.
public sealed partial class UiSystem
{
    /// <summary>Real seconds a held direction waits before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Real seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    private UiFocusScope? _activeScope;
    private UiSelectable? _focused;
    private Vector2 _repeatDirection;
    private float _repeatWait;

    /// <summary>The topmost focus scope shown as of the last input step; null in play.</summary>
    public UiFocusScope? ActiveScope => _activeScope is { IsDestroyed: false } s && s.IsActiveAndEnabled ? s : null;

    /// <summary>The selectable with the focus as of the last input step; null when none can have it.</summary>
    public UiSelectable? Focused => _focused is { IsDestroyed: false } f && Selected == f.SceneObject ? f : null;

    /// <summary>Whether the focus is shown: the last device used was the keyboard or a gamepad, not a pointer.</summary>
    public bool ShowsFocus => _runtime.Input.LastDevice != InputDevice.Pointer;

    /// <summary>
    /// While true (a settings row listens for the key to bind), navigation takes no key and moves
    /// nothing: every key reaches the listener.
    /// </summary>
    public bool CapturesKeys { get; set; }

    /// <summary>Gives the focus to a selectable (selects it); the next input step keeps it if it can have it.</summary>
    public void Focus(UiSelectable? selectable)
    {
        _focused = selectable;
        Select(selectable?.SceneObject);
    }

    /// <summary>Whether a selectable can have the focus now (see the rules above).</summary>
    public bool CanFocus(UiSelectable s) =>
        !s.IsDestroyed && s.IsActiveAndEnabled && s.IsInteractable && s.FocusScope == ActiveScope && s.FocusScope is not null && IsReachable(s);

    private void Navigate(InputState input)
    {
        if (CapturesKeys)
        {
            _repeatDirection = Vector2.Zero;
            return;
        }
        if (Selected?.GetComponent<UiInputField>() is { IsFocused: true }) return; // typing owns the keys

        var scope = SettleScope();
        if (scope is null) return;

        var direction = TakeDirection(input);
        if (direction != Vector2.Zero) Move(direction);
        if (input.IsKeyDown(Key.Tab))
        {
            input.ConsumeKey(Key.Tab);
            Step(input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift) ? -1 : 1);
        }
        if (TakeAny(input, Key.Enter, Key.Space, Key.GamepadSouth) && _focused is ISubmitHandler submit) submit.OnSubmit();
        if (scope.OnBack.ListenerCount > 0 && TakeAny(input, Key.Escape, Key.GamepadEast, Key.None)) scope.OnBack.Invoke();
    }

    // After each layout: the focus of the screens just laid out, and the rings around it, so that
    // a screen's first drawn frame already shows where the keys are.
    private void SettleFocus()
    {
        if (!CapturesKeys && Selected?.GetComponent<UiInputField>() is not { IsFocused: true }) SettleScope();
        var target = ShowsFocus ? Focused : null;
        for (int i = 0; i < _rings.Count; i++) _rings[i].Follow(target);
    }

    /// <summary>Finds the top scope, notes a change of scope and keeps the focus on something that can have it.</summary>
    private UiFocusScope? SettleScope()
    {
        var scope = TopScope();
        if (scope != _activeScope) ChangeScope(scope, _runtime.Input);
        if (scope is null)
        {
            _focused = null;
            return null;
        }
        KeepFocus(scope);
        return scope;
    }

    private UiFocusScope? TopScope()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--)
            if (_scopes[i] is { IsDestroyed: false } s && s.IsActiveAndEnabled) return s;
        return null;
    }

    private void ChangeScope(UiFocusScope? scope, InputState input)
    {
        // A scope that another one covers remembers its focus, to give it back when uncovered.
        if (_activeScope is { IsDestroyed: false } old && old.IsActiveAndEnabled && _focused is { } f && f.FocusScope == old)
            old.LastFocused = f;
        _activeScope = scope;
        _focused = null;
        // What is already held when a menu appears (the stick still pushed from play) does not move the focus.
        _repeatDirection = HeldDirection(input);
        _repeatWait = RepeatDelay;
    }

    private void KeepFocus(UiFocusScope scope)
    {
        var selected = Selected;
        if (selected is not null && _focused?.SceneObject != selected) _focused = selected.GetComponent<UiSelectable>();
        if (_focused is { } current && CanFocus(current)) return;
        UiSelectable? next = null;
        if (scope.LastFocused is { } last && CanFocus(last)) next = last;
        else if (scope.FirstSelected is { } first && CanFocus(first)) next = first;
        else
        {
            for (int i = 0; i < _selectables.Count && next is null; i++)
                if (CanFocus(_selectables[i])) next = _selectables[i];
        }
        scope.LastFocused = null;
        if (next is null)
        {
            _focused = null;
            return;
        }
        Focus(next);
    }

    private Vector2 TakeDirection(InputState input)
    {
        var pressed = Vector2.Zero;
        if (TakeAction(input, InputAction.SteerUp)) pressed = Vector2.UnitY;
        else if (TakeAction(input, InputAction.SteerDown)) pressed = -Vector2.UnitY;
        else if (TakeAction(input, InputAction.SteerLeft)) pressed = -Vector2.UnitX;
        else if (TakeAction(input, InputAction.SteerRight)) pressed = Vector2.UnitX;
        if (pressed != Vector2.Zero)
        {
            _repeatDirection = pressed;
            _repeatWait = RepeatDelay;
            return pressed;
        }
        var held = HeldDirection(input);
        if (held == Vector2.Zero || held != _repeatDirection)
        {
            // A stick pushed anew moves at once; let go, nothing repeats.
            _repeatDirection = held;
            _repeatWait = RepeatDelay;
            return held;
        }
        _repeatWait -= _runtime.Time.UnscaledDeltaTime;
        if (_repeatWait > 0f) return Vector2.Zero;
        _repeatWait += RepeatInterval;
        if (_repeatWait <= 0f) _repeatWait = RepeatInterval;
        return held;
    }

    private static Vector2 HeldDirection(InputState input)
    {
        if (input.IsActionHeld(InputAction.SteerUp)) return Vector2.UnitY;
        if (input.IsActionHeld(InputAction.SteerDown)) return -Vector2.UnitY;
        if (input.IsActionHeld(InputAction.SteerLeft)) return -Vector2.UnitX;
        if (input.IsActionHeld(InputAction.SteerRight)) return Vector2.UnitX;
        var stick = input.GamepadStick;
        if (stick.LengthSquared() <= InputState.StickPushed * InputState.StickPushed) return Vector2.Zero;
        return MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? new Vector2(0f, MathF.Sign(stick.Y)) : new Vector2(MathF.Sign(stick.X), 0f);
    }

    private static bool TakeAction(InputState input, InputAction action) =>
        TakeAny(input, input.Bindings.KeyFor(action), KeyBindings.FixedKey(action), Key.None);

    /// <summary>Whether any of the keys went down this frame; takes those that did.</summary>
    private static bool TakeAny(InputState input, Key a, Key b, Key c)
    {
        bool any = false;
        if (a != Key.None && input.IsKeyDown(a)) { input.ConsumeKey(a); any = true; }
        if (b != Key.None && input.IsKeyDown(b)) { input.ConsumeKey(b); any = true; }
        if (c != Key.None && input.IsKeyDown(c)) { input.ConsumeKey(c); any = true; }
        return any;
    }

    private void Move(Vector2 direction)
    {
        if (_focused is not { } from)
        {
            KeepFocus(_activeScope!);
            return;
        }
        if (from is IMoveHandler handler && handler.OnMove(direction)) return;
        var (fromMin, fromMax) = Bounds(from);
        var origin = (fromMin + fromMax) * 0.5f;
        UiSelectable? best = null;
        bool bestInLine = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from || !CanFocus(s)) continue;
            var (min, max) = Bounds(s);
            var offset = (min + max) * 0.5f - origin;
            float along = Vector2.Dot(offset, direction);
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Only what lies that way (within about 68 degrees of it).
            if (along < 1f || across > 2.5f * along) continue;
            // What shares the row (or the column) comes first, the nearest of it; failing that,
            // the nearest, a step across counting twice a step along.
            bool inLine = direction.X != 0f ? min.Y < fromMax.Y && max.Y > fromMin.Y : min.X < fromMax.X && max.X > fromMin.X;
            float score = inLine ? along : along + 2f * across;
            if (bestInLine && !inLine) continue;
            if (inLine == bestInLine && score >= bestScore) continue;
            best = s;
            bestInLine = inLine;
            bestScore = score;
        }
        if (best is not null) Focus(best);
    }

    private void Step(int by)
    {
        int count = 0, at = -1;
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (!CanFocus(_selectables[i])) continue;
            if (_selectables[i] == _focused) at = count;
            count++;
        }
        if (count == 0) return;
        int target = at < 0 ? (by > 0 ? 0 : count - 1) : ((at + by) % count + count) % count;
        for (int i = 0, n = 0; i < _selectables.Count; i++)
        {
            if (!CanFocus(_selectables[i])) continue;
            if (n++ != target) continue;
            Focus(_selectables[i]);
            return;
        }
    }

    private bool IsReachable(UiSelectable s)
    {
        if (s.GetComponent<UiRect>() is null) return false;
        return HitTest(Centre(s)) is { } hit && hit.Transform.IsChildOf(s.Transform);
    }

    private static Vector2 Centre(UiSelectable s)
    {
        var (min, max) = Bounds(s);
        return (min + max) * 0.5f;
    }

    /// <summary>The selectable's rectangle on the screen (its corners' bounds); its position alone when it has none.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(UiSelectable s)
    {
        var rect = s.GetComponent<UiRect>();
        var at = new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
        if (rect is null) return (at, at);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
