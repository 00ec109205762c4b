namespace Stavix;

/// <summary>Base of the framework's commands.</summary>
public class ControllerCommand
{
    public virtual void Execute(IMessage message)
    {
    }
}
