using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Key = Kickabout.Engine.Input.Key;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// The pitch editor's widgets, immediate-mode: each call draws a widget and answers what the
/// mouse and the keyboard did to it this frame. Panels mark the screen they cover, so clicks
/// there never reach the pitch below. Numbers scrub by dragging and take typing after a click.
/// </summary>
internal sealed class EditorUi
{
    public static readonly RlColor PanelColor = new(24, 31, 41, 236);
    public static readonly RlColor PanelEdge = new(58, 70, 86, 255);
    public static readonly RlColor Field = new(38, 48, 61, 255);
    public static readonly RlColor FieldHover = new(50, 63, 79, 255);
    public static readonly RlColor TextColor = new(232, 237, 242, 255);
    public static readonly RlColor Muted = new(147, 161, 176, 255);
    public static readonly RlColor Accent = new(255, 209, 102, 255);
    public static readonly RlColor Go = new(46, 158, 79, 255);
    public static readonly RlColor Danger = new(192, 57, 43, 255);
    public static readonly RlColor Info = new(52, 130, 205, 255);

    public const float Body = 15f;
    public const float Small = 13f;
    public const float Title = 19f;

    private readonly Func<string, Font> _font;
    private readonly Func<IReadOnlyList<char>> _typedKeys;
    private readonly Kickabout.Engine.Input.InputState _input;
    private readonly List<Rectangle> _covered = new();
    private string? _active;          // the widget the mouse pressed and holds
    private string? _typing;          // the number or text box taking keys
    private string _typed = "";
    private Vector2 _pressAt;
    private float _pressValue;
    private bool _dragged;
    private string? _tooltip;

    /// <param name="font">The font for a text.</param>
    /// <param name="input">The game's input, which has this frame's mouse events (a click shorter than a frame among them) and typed characters.</param>
    public EditorUi(Func<string, Font> font, Kickabout.Engine.Input.InputState input)
    {
        _font = font;
        _input = input;
        _typedKeys = () => input.TypedCharacters;
    }

    public Vector2 Mouse { get; private set; }
    public bool Pressed { get; private set; }
    public bool Down { get; private set; }
    public bool Released { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>A box is taking typed keys: the editor's shortcuts wait.</summary>
    public bool Typing => _typing is not null;

    /// <summary>A widget holds the mouse (a scrub, a press): the pitch below hears nothing.</summary>
    public bool Busy => _active is not null;

    /// <summary>A number was being scrubbed and the mouse let go this frame.</summary>
    public bool ScrubEnded { get; private set; }

    /// <summary>The key went down this frame (a tap shorter than a frame too).</summary>
    public bool Tapped(Kickabout.Engine.Input.Key key) => _input.IsKeyDown(key);

    /// <summary>The key went down this frame, or repeats while held (arrows, Backspace).</summary>
    public bool KeyRepeat(Kickabout.Engine.Input.Key key) => _input.IsKeyDown(key) || Raylib.IsKeyPressedRepeat(ToRaylib(key));

    /// <summary>The key is held.</summary>
    public bool Held(Kickabout.Engine.Input.Key key) => _input.IsKeyHeld(key);

    private static KeyboardKey ToRaylib(Kickabout.Engine.Input.Key key) => key switch
    {
        >= Kickabout.Engine.Input.Key.A and <= Kickabout.Engine.Input.Key.Z => KeyboardKey.A + (key - Kickabout.Engine.Input.Key.A),
        Kickabout.Engine.Input.Key.Left => KeyboardKey.Left,
        Kickabout.Engine.Input.Key.Right => KeyboardKey.Right,
        Kickabout.Engine.Input.Key.Up => KeyboardKey.Up,
        Kickabout.Engine.Input.Key.Down => KeyboardKey.Down,
        Kickabout.Engine.Input.Key.Backspace => KeyboardKey.Backspace,
        Kickabout.Engine.Input.Key.Delete => KeyboardKey.Delete,
        _ => KeyboardKey.Null,
    };

    public void Begin()
    {
        // The mouse is pointer -1 of the game's input: its events come as they happened, so a
        // press and a release within one frame are both seen.
        float height = _input.ScreenHeight;
        Pressed = Released = false;
        Down = false;
        Mouse = Raylib.GetMousePosition();
        foreach (var e in _input.PointerEvents)
        {
            if (e.Id != -1) continue;
            if (e.Kind == Kickabout.Engine.Input.PointerEventKind.Down && !Pressed)
            {
                Pressed = true;
                Mouse = new Vector2(e.Position.X, height - e.Position.Y);
            }
            else if (e.Kind == Kickabout.Engine.Input.PointerEventKind.Up) Released = true;
        }
        foreach (var p in _input.Pointers)
        {
            if (p.Id != -1) continue;
            Down = p.IsDown;
            if (!Pressed) Mouse = new Vector2(p.Position.X, height - p.Position.Y);
        }
        Wheel = Raylib.GetMouseWheelMove();
        ScrubEnded = false;
        _covered.Clear();
        _tooltip = null;
        if (!Down && !Released) _active = null;
    }

    /// <summary>Ends the frame: shows the tooltip of the widget under the mouse.</summary>
    public void End()
    {
        if (Released) _active = null;
        if (_tooltip is { } tip && !Busy)
        {
            var size = Measure(tip, Small);
            float x = MathF.Min(Mouse.X + 14, Raylib.GetScreenWidth() - size.X - 16), y = Mouse.Y + 20;
            Raylib.DrawRectangleRounded(new Rectangle(x - 6, y - 4, size.X + 12, size.Y + 8), 0.3f, 6, new RlColor(12, 16, 22, 240));
            Text(tip, x, y, Small, TextColor);
        }
    }

    /// <summary>Whether the point lies on a panel drawn this frame.</summary>
    public bool Covers(Vector2 p)
    {
        foreach (var r in _covered)
            if (Raylib.CheckCollisionPointRec(p, r)) return true;
        return false;
    }

    public void Panel(Rectangle r)
    {
        _covered.Add(r);
        Raylib.DrawRectangleRounded(r, 0.035f, 6, PanelColor);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.035f, 6, 1f, PanelEdge);
    }

    /// <summary>Marks screen the editor draws on without a panel (a bar), so the pitch below hears no click.</summary>
    public void Cover(Rectangle r) => _covered.Add(r);

    public Font FontFor(string text) => _font(text);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font(text), text, size, 0.5f);

    public void Text(string text, float x, float y, float size, RlColor color) =>
        Raylib.DrawTextEx(_font(text), text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0.5f, color);

    /// <summary>Text broken into lines of at most <paramref name="width"/>; returns the height used.</summary>
    public float Wrapped(string text, float x, float y, float width, float size, RlColor color)
    {
        float line = size * 1.3f, top = y;
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var next = current.Length == 0 ? word : current + " " + word;
                if (Measure(next, size).X > width && current.Length > 0)
                {
                    Text(current, x, y, size, color);
                    y += line;
                    current = word;
                }
                else current = next;
            }
            Text(current, x, y, size, color);
            y += line;
        }
        return y - top;
    }

    public void Tooltip(Rectangle r, string? tip)
    {
        if (tip is not null && Raylib.CheckCollisionPointRec(Mouse, r)) _tooltip = tip;
    }

    /// <summary>A button; true when it was clicked this frame.</summary>
    public bool Button(Rectangle r, string label, bool on = false, bool enabled = true, RlColor? color = null, Texture2D? icon = null, string? tip = null, string? id = null)
    {
        id ??= $"button:{label}:{r.X}:{r.Y}";
        bool hover = enabled && Raylib.CheckCollisionPointRec(Mouse, r) && (_active is null || _active == id);
        if (hover && Pressed) _active = id;
        var fill = color ?? (on ? new RlColor(74, 92, 116, 255) : hover ? FieldHover : Field);
        if (!enabled) fill = new RlColor((byte)(fill.R * 0.6f), (byte)(fill.G * 0.6f), (byte)(fill.B * 0.6f), fill.A);
        if (hover && color is { } c) fill = new RlColor((byte)Math.Min(c.R + 22, 255), (byte)Math.Min(c.G + 22, 255), (byte)Math.Min(c.B + 22, 255), c.A);
        Raylib.DrawRectangleRounded(r, 0.25f, 6, fill);
        if (on) Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 6, 2f, Accent);
        var textColor = enabled ? TextColor : Muted;
        if (icon is { } tex && tex.Id != 0)
        {
            float side = MathF.Min(r.Width - 8, r.Height - 22);
            var dst = new Rectangle(r.X + (r.Width - side) / 2, r.Y + 3, side, side);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dst, Vector2.Zero, 0, RlColor.White);
            var size = Measure(label, Small);
            Text(label, r.X + (r.Width - size.X) / 2, r.Y + r.Height - size.Y - 4, Small, textColor);
        }
        else
        {
            var size = Measure(label, Body);
            Text(label, r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2, Body, textColor);
        }
        Tooltip(r, tip);
        return hover && Released && _active == id;
    }

    /// <summary>A switch with its label; true when it was flipped.</summary>
    public bool Toggle(Rectangle r, string label, ref bool value, string? tip = null)
    {
        var id = $"toggle:{label}:{r.X}:{r.Y}";
        bool hover = Raylib.CheckCollisionPointRec(Mouse, r);
        if (hover && Pressed) _active = id;
        var box = new Rectangle(r.X + r.Width - 40, r.Y + (r.Height - 20) / 2, 40, 20);
        Text(label, r.X, r.Y + (r.Height - Body) / 2 - 1, Body, TextColor);
        Raylib.DrawRectangleRounded(box, 1f, 8, value ? Go : Field);
        Raylib.DrawCircleV(new Vector2(value ? box.X + 30 : box.X + 10, box.Y + 10), 7, TextColor);
        Tooltip(r, tip);
        if (hover && Released && _active == id)
        {
            value = !value;
            return true;
        }
        return false;
    }

    /// <summary>What a number box did this frame.</summary>
    public enum Edit { None, Changed, Scrubbing }

    /// <summary>
    /// A number with its label: drag it sideways to scrub by <paramref name="step"/>, click it to
    /// type one. Kept inside <paramref name="min"/> and <paramref name="max"/> when given.
    /// </summary>
    public Edit Number(string id, Rectangle r, string label, ref float value, float step, float? min = null, float? max = null, string? tip = null)
    {
        float labelWidth = label.Length == 0 ? 0 : MathF.Min(r.Width * 0.5f, 120);
        if (label.Length > 0) Text(label, r.X, r.Y + (r.Height - Body) / 2 - 1, Body, Muted);
        var box = new Rectangle(r.X + labelWidth, r.Y, r.Width - labelWidth, r.Height);
        bool hover = Raylib.CheckCollisionPointRec(Mouse, box);
        Tooltip(box, tip);
        if (_typing == id) return TypeNumber(id, box, ref value, min, max);

        var result = Edit.None;
        if (hover && Pressed && _active is null)
        {
            _active = id;
            _pressAt = Mouse;
            _pressValue = value;
            _dragged = false;
        }
        if (_active == id)
        {
            float dx = Mouse.X - _pressAt.X;
            if (MathF.Abs(dx) > 3) _dragged = true;
            if (_dragged && Down)
            {
                float next = _pressValue + MathF.Round(dx / 6f) * step;
                next = Fit(next, min, max);
                if (next != value)
                {
                    value = next;
                    result = Edit.Scrubbing;
                }
                Raylib.SetMouseCursor(MouseCursor.ResizeEw);
            }
            if (Released)
            {
                if (_dragged) ScrubEnded = true;
                else
                {
                    _typing = id;
                    _typed = Format(value);
                }
                Raylib.SetMouseCursor(MouseCursor.Default);
            }
        }
        Raylib.DrawRectangleRounded(box, 0.25f, 6, hover || _active == id ? FieldHover : Field);
        if (min is { } lo && max is { } hi && hi > lo)
        {
            float t = Math.Clamp((value - lo) / (hi - lo), 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(box.X + 2, box.Y + box.Height - 5, (box.Width - 4) * t, 3), 1f, 4, new RlColor(255, 209, 102, 150));
        }
        var text = Format(value);
        var size = Measure(text, Body);
        Text(text, box.X + (box.Width - size.X) / 2, box.Y + (box.Height - size.Y) / 2, Body, TextColor);
        return result;
    }

    private Edit TypeNumber(string id, Rectangle box, ref float value, float? min, float? max)
    {
        foreach (var c in _typedKeys())
            if (c is >= '0' and <= '9' or '.' or '-' && _typed.Length < 12) _typed += c;
        if (KeyRepeat(Key.Backspace))
            if (_typed.Length > 0) _typed = _typed[..^1];
        bool commit = Tapped(Key.Enter) || Tapped(Key.Tab)
            || Pressed && !Raylib.CheckCollisionPointRec(Mouse, box);
        Raylib.DrawRectangleRounded(box, 0.25f, 6, new RlColor(20, 26, 34, 255));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 6, 2f, Accent);
        var shown = _typed + (((int)(Raylib.GetTime() * 2) & 1) == 0 ? "|" : " ");
        Text(shown, box.X + 8, box.Y + (box.Height - Body) / 2, Body, TextColor);
        if (Tapped(Key.Escape)) { _typing = null; return Edit.None; }
        if (!commit) return Edit.None;
        _typing = null;
        if (!float.TryParse(_typed, NumberStyles.Float, CultureInfo.InvariantCulture, out var typed) || !float.IsFinite(typed)) return Edit.None;
        typed = Fit(typed, min, max);
        if (typed == value) return Edit.None;
        value = typed;
        return Edit.Changed;
    }

    /// <summary>A line of text to type; true when it was committed (Enter, or a click elsewhere) changed.</summary>
    public bool TextBox(string id, Rectangle r, ref string text, string placeholder, int maxLength = 120)
    {
        bool hover = Raylib.CheckCollisionPointRec(Mouse, r);
        if (_typing != id)
        {
            if (hover && Released)
            {
                _typing = id;
                _typed = text;
            }
            Raylib.DrawRectangleRounded(r, 0.2f, 6, hover ? FieldHover : Field);
            var shownText = text.Length == 0 ? placeholder : text;
            Clipped(shownText, r, text.Length == 0 ? Muted : TextColor, keepEnd: false);
            return false;
        }
        foreach (var c in _typedKeys())
            if (c >= 32 && _typed.Length < maxLength) _typed += c;
        if (KeyRepeat(Key.Backspace) && _typed.Length > 0)
            _typed = _typed[..^(char.IsLowSurrogate(_typed[^1]) && _typed.Length > 1 ? 2 : 1)];
        Raylib.DrawRectangleRounded(r, 0.2f, 6, new RlColor(20, 26, 34, 255));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.2f, 6, 2f, Accent);
        Clipped(_typed + (((int)(Raylib.GetTime() * 2) & 1) == 0 ? "|" : " "), r, TextColor);
        if (Tapped(Key.Escape)) { _typing = null; return false; }
        bool commit = Tapped(Key.Enter) || Pressed && !hover;
        if (!commit) return false;
        _typing = null;
        if (_typed == text) return false;
        text = _typed;
        return true;
    }

    /// <summary>Starts typing in the text box <paramref name="id"/> at once, with <paramref name="text"/> in it (a card's only box).</summary>
    public void Focus(string id, string text)
    {
        _typing = id;
        _typed = text;
    }

    /// <summary>Stops any typing (the box's text is dropped).</summary>
    public void StopTyping() => _typing = null;

    /// <summary>Text in a box, cut to fit: its end kept while it is typed, its start otherwise.</summary>
    private void Clipped(string text, Rectangle r, RlColor color, bool keepEnd = true)
    {
        var shown = text;
        while (shown.Length > 1 && Measure(shown, Body).X > r.Width - 14) shown = keepEnd ? shown[1..] : shown[..^1];
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        Text(shown, r.X + 7, r.Y + (r.Height - Body) / 2, Body, color);
        Raylib.EndScissorMode();
    }

    private static float Fit(float v, float? min, float? max)
    {
        if (min is { } lo) v = MathF.Max(v, lo);
        if (max is { } hi) v = MathF.Min(v, hi);
        return (float)Math.Round(v, 3);
    }

    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
