namespace Kickabout.Game.Scripts.Global;

/// <summary>Where the play cycle stands.</summary>
public enum SessionState
{
    /// <summary>The sub-level scene loads behind the loading overlay.</summary>
    Loading,
    /// <summary>The scene is in; the main screen shows after a short delay.</summary>
    Settling,
    /// <summary>The main screen waits for Play.</summary>
    Main,
    /// <summary>The ball is in play.</summary>
    Playing,
    /// <summary>The result screen waits for Continue, Skip or Retry.</summary>
    Result,
}
