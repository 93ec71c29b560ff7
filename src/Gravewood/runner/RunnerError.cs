namespace Gravewood;

/// <summary>A run that cannot start or go on: a bad option, a bad script line, a missing button.</summary>
public sealed class RunnerError : Exception
{
    /// <summary>2 for bad input (options, script), 1 for a run that failed while playing.</summary>
    public readonly int exitCode;

    public RunnerError(string message, int exitCode = 2) : base(message) => this.exitCode = exitCode;

    /// <summary>"file:line: reason", the form editors and CI logs link to.</summary>
    public static RunnerError AtLine(string file, int line, string reason) => new($"{file}:{line}: {reason}");
}
