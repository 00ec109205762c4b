using System.Globalization;
using System.Reflection;

namespace Vorn.Client.Tests.Resources;

/// <summary>An update screen that records each call as its name and arguments ("HOT_SetUnpackStreamProgress 10 4").</summary>
public class RecordingHotUI : DispatchProxy
{
    public List<string> Calls { get; } = new();

    public static (IHotEngineUI Screen, RecordingHotUI Record) Create()
    {
        var screen = Create<IHotEngineUI, RecordingHotUI>();
        return (screen, (RecordingHotUI)(object)screen);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var shown = (args ?? []).Where(a => a is not HotEngine and not Delegate).Select(a => Convert.ToString(a, CultureInfo.InvariantCulture));
        Calls.Add(string.Join(" ", new[] { targetMethod!.Name }.Concat(shown)));
        return null;
    }
}
