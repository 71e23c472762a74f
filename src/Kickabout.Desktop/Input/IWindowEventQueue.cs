using System.Numerics;

namespace Kickabout.Desktop.Input;

/// <summary>
/// The window's primary-button presses, moves and releases in the order the window system
/// delivered them since the last frame, so that a click shorter than a frame (a touchpad tap, a
/// quick click) is still a press and a release: raylib keeps only the button's state at each
/// poll, and a press and release between two polls leave no trace in it. It also holds back F12
/// from raylib, whose own screenshot and GIF-recording keys (F12, Ctrl+F12) would write files
/// into the working folder; the presses reach the game through <see cref="TakeScreenshotKeyPresses"/>.
/// Each system has its own way in (see the implementations); where none works the input samples
/// the button once a frame. Used on the window's thread only.
/// </summary>
internal interface IWindowEventQueue
{
    /// <summary>Which way the events come in, for the run summary and the log.</summary>
    string Path { get; }

    /// <summary>The events since the last <see cref="Clear"/>, oldest first: Down true/false for the primary button, null for a move; positions in window pixels, y down.</summary>
    IReadOnlyList<(bool? Down, Vector2 Position)> Events { get; }

    void Clear();

    /// <summary>F12 presses since the last call (held back from raylib).</summary>
    int TakeScreenshotKeyPresses();

    /// <summary>Stops listening and gives the window back its own handling (the window is closing).</summary>
    void Detach();
}
