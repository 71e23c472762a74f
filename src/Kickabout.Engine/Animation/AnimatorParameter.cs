namespace Kickabout.Engine.Animation;

/// <summary>A named input of an animator graph. JSON: <c>{"name": "SideSpeed", "type": "float", "default": 0}</c>.</summary>
public sealed class AnimatorParameter
{
    /// <summary>A parameter with the value animators start with (1 for a true bool).</summary>
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        DefaultValue = type == AnimatorParameterType.Float ? defaultValue : defaultValue != 0f ? 1f : 0f;
    }

    /// <summary>The name transitions and code use for it.</summary>
    public string Name { get; }

    /// <summary>Float, bool or trigger.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>The value an animator starts with; bools and triggers are 1 (set) or 0.</summary>
    public float DefaultValue { get; }
}
