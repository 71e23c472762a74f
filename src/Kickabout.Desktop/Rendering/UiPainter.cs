/*
 * Turns a list of UI graphics into calls on DrawCalls, one graphic at a time, and keeps the
 * textures and text layouts those calls need. Draw finds each graphic's screen corners, then
 * DrawImage picks a quad or rounded shape by sprite, while DrawText places the lines of a cached
 * TextLayout. Layouts and ring textures are made on first use and kept between frames; Prepare
 * fills the same caches ahead of time. The constructor, ring making and Dispose create or free
 * raylib textures, so they need the window open and must run on its thread.
 */
using System.Numerics;
using Kickabout.Engine.UI;
using Raylib_cs;
using EngineColor = Kickabout.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using Kickabout.Desktop.Rendering.Text;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Draws the canvases' graphics over the frame, in draw-list order. UI space is the screen in
/// pixels with y up; raylib's 2D space has y down, so every point is flipped at this boundary.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{

    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly DrawCalls _draw;
    /// <summary>
    /// Keyed by object identity, so two texts with the same content still have a layout each.
    /// </summary>
    private readonly Dictionary<UiText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _staleLayouts = new();
    /// <summary>
    /// Both come from UiShapes.Upload, which also frees the source images, so a UiShapes passed to
    /// the constructor is spent afterwards. The painter owns the textures until Dispose.
    /// </summary>
    private readonly Texture2D _circle;
    private readonly Texture2D _soft;
    /// <summary>
    /// Keyed by ring width in whole hundredths of the radius, 2 to 100, which bounds how many
    /// textures can pile up.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _rings = new();
    private int _frame;

    /// <param name="shapes">The shapes made ahead (the window's start makes them on another thread); made here when null.</param>
    public UiPainter(FontLibrary fonts, TextureCache textures, DrawCalls draw, UiShapes? shapes = null)
    {
        _fonts = fonts;
        _textures = textures;
        _draw = draw;
        (_circle, _soft) = (shapes ?? UiShapes.Make()).Upload();
    }

    public void Draw(IReadOnlyList<UiGraphic> graphics, float screenHeight)
    {
        _frame++;
        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.IsDestroyed) continue;
            var color = ToRl(g.DrawColor);
            // Tests the rounded byte, so an alpha below about 0.002 counts as invisible; a text
            // skipped here loses its shadow and caret too.
            if (color.A == 0) continue;
            g.Rect.WorldCorners(corners);
            // corners: bottom-left, top-left, top-right, bottom-right (y up) -> y down
            var bl = new Vector2(corners[0].X, screenHeight - corners[0].Y);
            var tl = new Vector2(corners[1].X, screenHeight - corners[1].Y);
            var tr = new Vector2(corners[2].X, screenHeight - corners[2].Y);
            var br = new Vector2(corners[3].X, screenHeight - corners[3].Y);
            switch (g)
            {
                case UiImage image:
                    DrawImage(image, tl, bl, br, tr, color);
                    break;
                case UiText text:
                    DrawText(text, tl, br, color);
                    break;
            }
        }
        // Sweeps once in 600 draws, about every ten seconds at 60 a second; until then a destroyed
        // text's layout stays in the dictionary.
        if (_frame % 600 == 0) ForgetDestroyedLayouts();
    }

    private void DrawImage(UiImage image, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, RlColor color)
    {
        var sprite = image.Sprite;
        bool axisAligned = MathF.Abs(tl.X - bl.X) < 0.01f && MathF.Abs(bl.Y - br.Y) < 0.01f;
        // raylib's default texture is a single white pixel, so tinting it gives a solid fill.
        if (sprite is null || (sprite.Image is null && sprite.Shape == SpriteShape.Rectangle))
        {
            _draw.Quad(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
            return;
        }
        if (sprite.Image is not null)
        {
            // Without a texture the whole rect is filled with the tint, and KeepAspect is not
            // applied.
            if (!_textures.TryGet(sprite.Image, out var texture))
            {
                _draw.Quad(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
                return;
            }
            if (image.KeepAspect) FitAspect(ref tl, ref bl, ref br, ref tr, texture.Width / (float)Math.Max(texture.Height, 1));
            _draw.Quad(texture.Id, tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
            return;
        }
        switch (sprite.Shape)
        {
            // A Rectangle cannot hold a rotation, so a turned one falls through to the default
            // case and is drawn as a plain quad with square corners.
            case SpriteShape.RoundedRectangle when axisAligned:
                var rect = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
                // The radius is doubled into a 0 to 1 roundness: 0.25 gives 0.5, and 0.5 or more
                // gives 1.
                _draw.RoundedRectangle(rect, Math.Clamp(sprite.CornerRadius * 2f, 0f, 1f), 12, color);
                break;
            case SpriteShape.Circle:
                _draw.Quad(_circle.Id, tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
                break;
            case SpriteShape.RoundedOutline:
                // Min and Abs keep the size positive when a negative scale swaps the corners.
                var outline = new Rectangle(MathF.Min(tl.X, br.X), MathF.Min(tl.Y, br.Y), MathF.Abs(br.X - tl.X), MathF.Abs(br.Y - tl.Y));
                // Scales with the graphic but stays at least one pixel: a width of 2 at scale 0.25
                // would be 0.5 and becomes 1.
                float thickness = MathF.Max(sprite.OutlineWidth * MathF.Abs(image.Transform.LossyScale.X), 1f);
                _draw.RoundedOutline(outline, Math.Clamp(sprite.CornerRadius * 2f, 0f, 1f), 16, thickness, color);
                break;
            case SpriteShape.Ring:
                _draw.Quad(Ring(sprite.RingWidth).Id, tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
                break;
            case SpriteShape.SoftCircle:
                _draw.Quad(_soft.Id, tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
                break;
            default:
                _draw.Quad(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    private void DrawText(UiText text, Vector2 topLeft, Vector2 bottomRight, RlColor color)
    {
        var content = text.Text;
        if (string.IsNullOrEmpty(content)) return;
        float scale = MathF.Abs(text.Transform.LossyScale.X);
        float size = MathF.Max(text.FontSize * scale, 1f);
        float width = MathF.Abs(bottomRight.X - topLeft.X);
        float height = MathF.Abs(bottomRight.Y - topLeft.Y);
        var font = _fonts.For(text.Font, content);
        var layout = Layout(text, content, font, size, width);
        float spacing = Spacing(size);
        float lineHeight = size * text.LineSpacing;
        // The first line takes the font size and each further one a line height: size 20, spacing
        // 1.2 and three lines give 20 + 2 * 24 = 68.
        float blockHeight = size + lineHeight * (layout.LineCount - 1);

        var alignment = text.Alignment;
        // Reads the enum as a grid of three columns, row by row from the top: value 5 is column 2,
        // row 1, so right and middle. Reordering its members would move texts.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float left = MathF.Min(topLeft.X, bottomRight.X);
        float top = MathF.Min(topLeft.Y, bottomRight.Y);
        float y = row switch
        {
            0 => top,
            1 => top + (height - blockHeight) * 0.5f,
            _ => top + height - blockHeight,
        };
        // Follows the text's own alpha, so both fade together; 255 gives 89.
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.35f));
        float lastRight = left;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float lineWidth = layout.LineWidth(i);
            float x = column switch
            {
                0 => left,
                1 => left + (width - lineWidth) * 0.5f,
                _ => left + width - lineWidth,
            };
            if (text.Shadow) _draw.Text(font, layout.Lines, layout.LineStart(i), new Vector2(x, y + size * 0.06f), size, spacing, shadow);
            _draw.Text(font, layout.Lines, layout.LineStart(i), new Vector2(x, y), size, spacing, color);
            lastRight = x + lineWidth;
            // Not advanced after the last line, because the caret below is drawn at that line's y.
            if (i < layout.LineCount - 1) y += lineHeight;
        }

        // Another text inside the same input field also finds that field, so the TextComponent
        // check keeps the caret to the edited one.
        if (layout.Field is { } field && field.TextComponent == text && field.IsCaretVisible)
        {
            float caretX = content.Length == 0 ? (column == 0 ? left : column == 1 ? left + width * 0.5f : left + width) : lastRight + size * 0.05f;
            _draw.Rectangle(new Rectangle(caretX, y, MathF.Max(2f, size * 0.06f), size), color);
        }
    }

    /// <summary>
    /// Used for both measuring and drawing; if the two differed, centred and right-aligned lines
    /// would sit off their place.
    /// </summary>
    private static float Spacing(float size) => size * 0.02f;

    /// <summary>The text's layout, laid out again when its text, size, width or font changed.</summary>
    private TextLayout Layout(UiText text, string content, Font font, float size, float width)
    {
        var layout = LayoutOf(text);
        layout.Update(content, font, size, Spacing(size), width, text.Wrap);
        return layout;
    }

    private TextLayout LayoutOf(UiText text)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            // The parent search runs once, when the entry is made, rather than on each draw.
            layout = new TextLayout { Field = text.GetComponentInParent<UiInputField>() };
            _layouts[text] = layout;
        }
        return layout;
    }

    /// <summary>
    /// Makes the layouts of texts that are not shown yet (a scene's result screen, its pause
    /// menu) and loads the images and makes the rings its images show, so that showing them later
    /// makes nothing. The renderer calls it in a load's frame.
    /// </summary>
    public void Prepare(List<UiText> texts, List<UiImage> images)
    {
        // Only creates the entry; lines are broken in Draw, where size and width are known.
        for (int i = 0; i < texts.Count; i++)
            if (!texts[i].IsDestroyed) LayoutOf(texts[i]);
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i].Sprite is not { } sprite) continue;
            // The result is dropped: the call is made for its loading.
            if (sprite.Image is not null) _textures.TryGet(sprite.Image, out _);
            else if (sprite.Shape == SpriteShape.Ring) Ring(sprite.RingWidth);
        }
    }

    /// <summary>Forgets the layouts of destroyed texts (those of a hidden one are kept: it may show again).</summary>
    private void ForgetDestroyedLayouts()
    {
        _staleLayouts.Clear();
        foreach (var (text, _) in _layouts)
            if (text.IsDestroyed) _staleLayouts.Add(text);
        foreach (var text in _staleLayouts) _layouts.Remove(text);
    }

    /// <summary>
    /// Shrinks the quad about its centre along its own edges, so rotation is kept. A 200 by 100
    /// rect with aspect 1 has half sizes 100 and 50; right is scaled by 1 * 50 / 100, giving 100 by
    /// 100.
    /// </summary>
    private static void FitAspect(ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr, float aspect)
    {
        var centre = (tl + br) * 0.5f;
        var right = (br - bl) * 0.5f;
        var down = (bl - tl) * 0.5f;
        float w = right.Length(), h = down.Length();
        // Leaves an empty rect alone, as zero over zero would put NaN in the corners.
        if (w <= 0f || h <= 0f) return;
        if (w / h > aspect) right *= aspect * h / w;
        else down *= w / aspect / h;
        tl = centre - right - down;
        bl = centre - right + down;
        br = centre + right + down;
        tr = centre + right - down;
    }

    private Texture2D Ring(float width)
    {
        int key = (int)MathF.Round(Math.Clamp(width, 0.02f, 1f) * 100f);
        if (!_rings.TryGetValue(key, out var texture))
        {
            // Built from the rounded key, not the width, so widths sharing a key look the same
            // whichever came first: 0.126 gives key 13 and a hole of 0.87.
            texture = MakeRingTexture(1f - key / 100f);
            _rings[key] = texture;
        }
        return texture;
    }

    /// <summary>A ring texture: a white anti-aliased disc with a hole of <paramref name="innerFraction"/> of the radius.</summary>
    private static Texture2D MakeRingTexture(float innerFraction)
    {
        var image = UiShapes.Disc(innerFraction, mipmaps: true);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// Clamps before the cast, which would not saturate, and adds 0.5 so truncation rounds to
    /// nearest: 0.5 becomes 128.
    /// </summary>
    public static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Frees only what the painter made; the font library, texture cache and DrawCalls were handed
    /// in and are left alone.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(_circle);
        Raylib.UnloadTexture(_soft);
        foreach (var t in _rings.Values) Raylib.UnloadTexture(t);
        _rings.Clear();
        _layouts.Clear();
    }
}
