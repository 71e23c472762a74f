/*
 * Draws the left panel, world buttons above part tiles, and turns clicks there into editor state.
 * A world button changes the editor's world and asks for icons again, while a tile only arms or
 * disarms _selectedPalette. Viewport reads that field when the pitch is clicked, and Keys toggles
 * it from the digit keys. Drawing also records the rectangles TileOf returns, so TileOf gives null
 * for a tile not yet drawn.
 */
using Kickabout.Game.Scripts.LevelTools.Editing;
using Raylib_cs;

namespace Kickabout.Desktop.Editor;

internal sealed partial class EditorScreen
{
    /// <summary>The palette part being placed: the next click on the pitch puts one there.</summary>
    private PalettePart? _selectedPalette;

    /// <summary>Where each palette part's tile was drawn last (tests press them as a person does).</summary>
    private readonly Dictionary<string, Rectangle> _tiles = new(StringComparer.Ordinal);

    internal Rectangle? TileOf(string label) => _tiles.TryGetValue(label, out var r) ? r : null;

    private void DrawPalette(float h)
    {
        var panel = new Rectangle(8, Bar + 8, LeftWidth - 16, h - Bar - StatusBar - 16);
        _ui.Panel(panel);
        float x = panel.X + 12, y = panel.Y + 12, inner = panel.Width - 24;
        _ui.Text("WORLD", x, y, EditorUi.Small, EditorUi.Accent);
        y += 20;
        // Sized for three worlds with two gaps of 6: an inner width of 196 gives (196 - 12) / 3 =
        // 61.3 pixels a button.
        float worldWidth = (inner - 2 * 6) / 3f;
        for (int i = 0; i < _palette.worlds.Count; i++)
        {
            var world = _palette.worlds[i];
            var r = new Rectangle(x + i * (worldWidth + 6), y, worldWidth, 78);
            if (_ui.Button(r, world.label, on: _editor.WorldIndex == i, icon: _icons.Get(world.goal), tip: $"Build the pitch in the {world.label.ToLowerInvariant()} ({world.template})"))
            {
                _editor.SetWorld(i);
                WantIcons();
            }
        }
        y += 92;
        _ui.Text("PARTS", x, y, EditorUi.Small, EditorUi.Accent);
        _ui.Text("click one, then the pitch", x + 52, y, EditorUi.Small, EditorUi.Muted);
        y += 20;
        // A negative WorldIndex falls back to world 0, so the tiles still have a template to take
        // icons from.
        int world0 = System.Math.Max(_editor.WorldIndex, 0);
        float tileWidth = (inner - 6) / 2f, tileHeight = 92;
        for (int i = 0; i < _palette.parts.Count; i++)
        {
            var part = _palette.parts[i];
            var r = new Rectangle(x + (i % 2) * (tileWidth + 6), y + (i / 2) * (tileHeight + 6), tileWidth, tileHeight);
            var key = i < 9 ? $" ({i + 1})" : "";
            _tiles[part.label] = r;
            if (_ui.Button(r, part.label, on: _selectedPalette == part, icon: _icons.Get(part.TemplateIn(world0)), tip: part.hint + key, id: "palette:" + part.label))
                _selectedPalette = _selectedPalette == part ? null : part;
        }
        // The integer division rounds up to whole rows of two: 5 parts give 3 rows, so y moves by
        // 3 * 98 + 6 = 300.
        y += (_palette.parts.Count + 1) / 2 * (tileHeight + 6) + 6;
        if (_selectedPalette is { } placing && y < panel.Y + panel.Height - 60)
            _ui.Wrapped($"{placing.label}: {placing.hint} Click the pitch to place it; Shift keeps placing; Esc stops.", x, y, inner, EditorUi.Small, EditorUi.Muted);
    }
}
