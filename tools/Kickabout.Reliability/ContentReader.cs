namespace Kickabout.Reliability;

/// <summary>What reads a content file in a fuzz case.</summary>
public enum ContentReader
{
    /// <summary>The scene is loaded by its name.</summary>
    Scene,
    /// <summary>The template is placed in an empty scene.</summary>
    Template,
    /// <summary>The main scene is loaded: the session, its level database and the first pitch.</summary>
    MainScene,
    /// <summary>The main scene is loaded and the privacy splash's link is clicked.</summary>
    PrivacyLink,
}
