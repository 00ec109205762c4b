using System.Collections;

namespace Vorn.Engine;

/// <summary>A running coroutine: a stack of enumerators stepped once per frame.</summary>
public sealed class Coroutine
{
    internal Coroutine(object? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public object? Owner { get; }

    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Waiting { get; set; }

    internal int YieldedFrame { get; set; } = -1;
}
