namespace Kickabout.Reliability;

/// <summary>The outcome of one fuzz case and, for a bad one, what happened.</summary>
public readonly record struct CaseResult(CaseOutcome Outcome, string Detail = "")
{
    public static readonly CaseResult Clean = new(CaseOutcome.Clean);
}
