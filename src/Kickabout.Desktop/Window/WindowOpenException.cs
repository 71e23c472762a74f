namespace Kickabout.Desktop.Window;

/// <summary>The game's window cannot be opened here (no display, no OpenGL 3.3, the window system refused it); the message says why and what to do.</summary>
public sealed class WindowOpenException(string message) : Exception(message);
