namespace Kickabout.Desktop.Tests;

/// <summary>A test that runs the game as a player without root's permissions; skipped, with the reason, where that cannot be done.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "there is no root to shed on Windows";
        else if (Unprivileged.WhyNot is { } why) Skip = why;
    }
}
