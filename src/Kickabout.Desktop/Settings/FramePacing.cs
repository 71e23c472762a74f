using Kickabout.Engine.Persistence;
using Kickabout.Engine.Platform;
using Raylib_cs;

namespace Kickabout.Desktop.Settings;

/// <summary>
/// The player's frame limit, applied to the window: vertical sync, or a cap on raylib's frame
/// rate. Kept in the preferences under <see cref="PreferenceKey"/> as frames per second (30, 60,
/// 120; 0 for unlimited, -1 for vertical sync); until the player chooses, the game's own target
/// frame rate applies. A stored value that is none of these is ignored.
/// </summary>
internal sealed class FramePacing
{
    public const string PreferenceKey = "WH.FrameLimit";

    private readonly PreferenceStore _prefs;
    private int _appliedFps = int.MinValue;
    private bool _appliedVSync;

    public FramePacing(PreferenceStore prefs)
    {
        _prefs = prefs;
        Chosen = prefs.HasKey(PreferenceKey) ? FromStored(prefs.GetInt(PreferenceKey, 60)) : null;
    }

    /// <summary>The player's choice; null until they make one.</summary>
    public FrameLimit? Chosen { get; private set; }

    /// <summary>The limit in force: the player's, else the one nearest the game's target rate.</summary>
    public FrameLimit Current(int gameTargetFrameRate) => Chosen ?? gameTargetFrameRate switch
    {
        <= 0 => FrameLimit.Unlimited,
        <= 45 => FrameLimit.Fps30,
        <= 90 => FrameLimit.Fps60,
        _ => FrameLimit.Fps120,
    };

    /// <summary>Keeps the player's choice; <see cref="Apply"/> puts it in force.</summary>
    public void Choose(FrameLimit limit)
    {
        Chosen = limit;
        _prefs.SetInt(PreferenceKey, ToStored(limit));
    }

    /// <summary>Once a frame: sets vertical sync and raylib's target rate when they differ from what is in force.</summary>
    public void Apply(int gameTargetFrameRate)
    {
        bool vsync = Chosen == FrameLimit.VSync;
        int fps = Chosen is { } chosen ? TargetFps(chosen) : Math.Max(gameTargetFrameRate, 0);
        if (vsync != _appliedVSync || _appliedFps == int.MinValue)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
        }
    }

    /// <summary>raylib's target frame rate for a limit: 0 (no cap) for vertical sync and unlimited.</summary>
    public static int TargetFps(FrameLimit limit) => limit switch
    {
        FrameLimit.Fps30 => 30,
        FrameLimit.Fps60 => 60,
        FrameLimit.Fps120 => 120,
        _ => 0,
    };

    /// <summary>How a limit is stored.</summary>
    public static int ToStored(FrameLimit limit) => limit == FrameLimit.VSync ? -1 : TargetFps(limit);

    /// <summary>The limit a stored value names; null for any other value.</summary>
    public static FrameLimit? FromStored(int value) => value switch
    {
        -1 => FrameLimit.VSync,
        0 => FrameLimit.Unlimited,
        30 => FrameLimit.Fps30,
        60 => FrameLimit.Fps60,
        120 => FrameLimit.Fps120,
        _ => null,
    };
}
