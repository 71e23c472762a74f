namespace Kickabout.Engine.Core;

/// <summary>The points of the frame at which engine systems run (see <see cref="GameRuntime.Step"/>).</summary>
public enum FrameStage
{
    /// <summary>Step 1: the frame's input is in place; the UI event system delivers pointer events.</summary>
    Input,
    /// <summary>Step 4: the fixed-step physics.</summary>
    Physics,
    /// <summary>Step 7, first: navigation agents move toward their destinations.</summary>
    Navigation,
    /// <summary>Step 7, after navigation: animators and clip players.</summary>
    Animation,
    /// <summary>Step 9: drawing.</summary>
    Render,
}
