namespace Vorn.Engine.Platform;

/// <summary>How a program ended: its exit status and its standard output.</summary>
public sealed record ProcessResult(int ExitCode, string Output);
