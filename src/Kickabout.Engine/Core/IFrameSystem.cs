namespace Kickabout.Engine.Core;

/// <summary>An engine system that runs at one <see cref="FrameStage"/> of every frame.</summary>
public interface IFrameSystem
{
    /// <summary>Does the system's work for <paramref name="stage"/> of this frame; an exception is logged and the frame goes on.</summary>
    void RunStage(FrameStage stage);
}
