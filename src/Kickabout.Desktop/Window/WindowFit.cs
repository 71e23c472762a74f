namespace Kickabout.Desktop.Window;

/// <summary>
/// Where the game's window goes and how large it is: the first window fits its monitor's work
/// area (the desktop less its panels and taskbar) in the game's portrait shape, as large as the
/// monitor's scale makes the game's 540x960 points, leaving room for the window's frame; a
/// remembered place goes back on the monitor it was on, or onto the first one when that monitor
/// is gone, and is shrunk to fit it. Pure arithmetic: the window host asks the window system for
/// the work areas and the scale.
/// </summary>
internal static class WindowFit
{
    /// <summary>The game's own size in points at a scale of 1 (its portrait shape).</summary>
    public const int BaseWidth = 540, BaseHeight = 960;

    /// <summary>The smallest window: the screens are laid out for it and every size above.</summary>
    public const int MinimumWidth = 270, MinimumHeight = 480;

    // Room for the window's title bar and borders, which lie outside its size: a share of the work area.
    private const float FrameShare = 0.05f;

    /// <summary>The first window's size and place on <paramref name="workArea"/>, whose monitor has <paramref name="scale"/> (1 for 100 %).</summary>
    public static ScreenRect First(ScreenRect workArea, float scale)
    {
        if (!(scale >= 0.5f && scale <= 8f)) scale = 1f; // a window system that answers nonsense gets the plain size
        float roomHeight = workArea.Height * (1f - FrameShare);
        float roomWidth = workArea.Width * (1f - FrameShare);
        float height = Math.Min(BaseHeight * scale, roomHeight);
        height = Math.Min(height, roomWidth * BaseHeight / BaseWidth);
        height = Math.Max(height, MinimumHeight);
        int h = (int)MathF.Round(height);
        int w = (int)MathF.Round(h * (float)BaseWidth / BaseHeight);
        return Centred(workArea, w, h);
    }

    /// <summary>
    /// A remembered window (<paramref name="saved"/>; a non-positive size for none) put back on the
    /// work area it overlaps most, else on <paramref name="fallback"/>; shrunk to fit it, never below
    /// the minimum size, and moved so that it is wholly on it (its top-left corner when it cannot be).
    /// </summary>
    public static ScreenRect Restore(ScreenRect saved, IReadOnlyList<ScreenRect> workAreas, ScreenRect fallback, bool placeKnown)
    {
        var area = fallback;
        long best = 0;
        if (placeKnown)
        {
            foreach (var candidate in workAreas)
            {
                long overlap = candidate.Overlap(saved);
                if (overlap > best) (best, area) = (overlap, candidate);
            }
        }
        int w = Math.Clamp(saved.Width, MinimumWidth, Math.Max(area.Width, MinimumWidth));
        int h = Math.Clamp(saved.Height, MinimumHeight, Math.Max(area.Height, MinimumHeight));
        if (!placeKnown || best == 0) return Centred(area, w, h);
        int x = Math.Clamp(saved.X, area.X, Math.Max(area.Right - w, area.X));
        int y = Math.Clamp(saved.Y, area.Y, Math.Max(area.Bottom - h, area.Y));
        return new ScreenRect(x, y, w, h);
    }

    private static ScreenRect Centred(ScreenRect area, int w, int h) =>
        new(area.X + Math.Max((area.Width - w) / 2, 0), area.Y + Math.Max((area.Height - h) / 2, 0), w, h);
}
