namespace Weatherproof.Services;

/// <summary>The state of a level reported to the analytics service.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
