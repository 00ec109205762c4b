namespace Stavix;

/// <summary>A message handed to a command: a name and a body.</summary>
public interface IMessage
{
    string Name { get; }

    object? Body { get; set; }
}
