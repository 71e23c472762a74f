namespace Kickabout.Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum InputCharacters
{
    /// <summary>Any character.</summary>
    Any,
    /// <summary>Digits, with one leading minus sign.</summary>
    Integer,
    /// <summary>Digits and one decimal point, with one leading minus sign.</summary>
    Decimal,
}
