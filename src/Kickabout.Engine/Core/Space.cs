namespace Kickabout.Engine.Core;

/// <summary>The frame a translation or rotation is given in.</summary>
public enum Space
{
    /// <summary>In world space.</summary>
    World,
    /// <summary>In the transform's own frame.</summary>
    Self,
}
