namespace Vorn.Client.Tests.WorldMap;

/// <summary>Stands in for the scripts behind the world map's calls: notes each call and answers from a table.</summary>
internal sealed class RecordingScripts
{
    public List<string> Calls { get; } = new();

    /// <summary>Results by "module.function"; a name that is not here answers nothing, as a missing function does.</summary>
    public Dictionary<string, object?[]> Answers { get; } = new();

    /// <summary>The arguments of every call, in order.</summary>
    public List<object?[]> AllArgs { get; } = new();

    /// <summary>The last menu parameters handed to a script.</summary>
    public ParamObject? LastMenu => AllArgs.LastOrDefault(a => a is [ParamObject])?[0] as ParamObject;

    /// <summary>The arguments of the last call.</summary>
    public object?[]? LastArgs { get; private set; }

    public object?[]? Call(string? module, string function, object?[] args)
    {
        LastArgs = args;
        AllArgs.Add(args);
        var name = module == null ? function : module + "." + function;
        Calls.Add(args.Length == 0 ? name : name + " " + string.Join(" ", args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))));
        return Answers.TryGetValue(name, out var answer) ? answer : null;
    }
}
