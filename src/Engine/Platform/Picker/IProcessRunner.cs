namespace Vorn.Engine.Platform;

/// <summary>Runs a program with an argument list (no shell) and returns its exit status and what it printed.</summary>
public interface IProcessRunner
{
    /// <summary>The full path of a program on the PATH, or null.</summary>
    string? Find(string program);

    Task<ProcessResult> Run(string program, IReadOnlyList<string> arguments);
}
