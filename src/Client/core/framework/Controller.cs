namespace Stavix;

/// <summary>Maps command names to command types and runs the command registered for a message.</summary>
public class Controller
{
    private readonly Dictionary<string, Func<ControllerCommand>> _commands = new(StringComparer.Ordinal);

    public void RegisterCommand(string name, Func<ControllerCommand> create) => _commands[name] = create;

    public void RemoveCommand(string name) => _commands.Remove(name);

    public bool HasCommand(string name) => _commands.ContainsKey(name);

    public void ExecuteCommand(IMessage message)
    {
        if (_commands.TryGetValue(message.Name, out var create))
        {
            create().Execute(message);
        }
    }
}
