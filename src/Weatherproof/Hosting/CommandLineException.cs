namespace Weatherproof.Hosting;

/// <summary>A launch argument that could not be understood; the message names the flag and the problem.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string flag, string problem)
        : base($"{flag}: {problem}")
    {
        Flag = flag;
        Problem = problem;
    }

    /// <summary>The flag (or stray argument) at fault, as it was written.</summary>
    public string Flag { get; }

    public string Problem { get; }
}
