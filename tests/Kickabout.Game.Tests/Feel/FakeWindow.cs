using Kickabout.Engine.Platform;

namespace Kickabout.Game.Tests.Feel;

/// <summary>A window that only remembers what the game asked of it.</summary>
internal sealed class FakeWindow : IWindowControl
{
    public bool IsFullScreen { get; private set; }

    public bool QuitAsked { get; private set; }

    public FrameLimit FrameLimit { get; private set; } = FrameLimit.Fps60;

    public void SetFullScreen(bool on) => IsFullScreen = on;

    public void SetFrameLimit(FrameLimit limit) => FrameLimit = limit;

    public void Quit() => QuitAsked = true;
}
