namespace Kickabout.Engine.Core;

/// <summary>An engine system that runs at one <see cref="FrameStage"/> of every frame.</summary>
public interface IFrameSystem
{
    void RunStage(FrameStage stage);
}
