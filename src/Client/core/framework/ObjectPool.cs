/*
 * Keeps released elements on a last-in, first-out stack for reuse; when Get returns null, the
 * caller has to supply an element itself and can hand it in later through Release.
 */
using Vorn.Engine;

namespace Stavix;

/// <summary>A stack of released elements with callbacks on get and release; <see cref="Get"/> never creates.</summary>
public class ObjectPool<T> where T : class
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countInactive => m_Stack.Count;

    public T? Get()
    {
        if (m_Stack.Count == 0)
        {
            return null;
        }
        var element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        // Compares by reference with the top element only, so a repeat is caught when it directly
        // follows the first release.
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            if (EngineHost.HasCurrent)
            {
                EngineHost.Current.Log.Write(LogType.Error, "Internal error. Trying to destroy object that is already released to pool.");
            }
            return;
        }
        // Runs before the push, so a callback that throws leaves the element out of the pool.
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
