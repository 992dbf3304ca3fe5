namespace Weatherproof.Services;

/// <summary>The three strengths of haptic feedback; the numbers are the levels the platform request takes.</summary>
public enum HapticIntensity
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
