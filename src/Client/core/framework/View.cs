namespace Stavix;

/// <summary>Base of the framework's views; they receive the notifications they registered for.</summary>
public class View : Base
{
    public virtual void OnMessage(IMessage message)
    {
    }
}
