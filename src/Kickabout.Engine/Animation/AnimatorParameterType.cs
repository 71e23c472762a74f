namespace Kickabout.Engine.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number, tested with comparisons or blending a state's motions.</summary>
    Float,
    /// <summary>True or false, kept until set again.</summary>
    Bool,
    /// <summary>A bool that stays set until a transition that tests it is taken.</summary>
    Trigger,
}
