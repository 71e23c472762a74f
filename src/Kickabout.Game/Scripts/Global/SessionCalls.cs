using Kickabout.Engine.Diagnostics;

namespace Kickabout.Game.Scripts.Global;

/// <summary>
/// Calls into the platform services that the session never waits for: a failure is logged and
/// the session goes on.
/// </summary>
internal static class SessionCalls
{
    public static void FireAndForget(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"Platform call failed while {what}: {e.Message}");
        }
    }
}
