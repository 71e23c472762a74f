namespace Kickabout.Desktop.Tests.Window;

/// <summary>A test that records what the game plays: skipped, with why, where no sound server answers (see <see cref="SoundServer"/>).</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (SoundServer.Problem() is { } problem) Skip = $"needs a sound server to record from: {problem}";
    }
}
