namespace Gravewood;

/// <summary>One row of the command line: its name, the value it takes (null for a flag), who reads it, and what it sets.</summary>
public sealed record RunOption(string name, string? value, RunMode modes, string help, Action<RunOptions, string> set, bool repeatable = false);
