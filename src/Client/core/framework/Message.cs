/*
 * Carries a notification's fixed name and its replaceable body to commands and views.
 */
namespace Stavix;

public class Message : IMessage
{
    public Message(string name, object? body = null)
    {
        Name = name;
        Body = body;
    }

    public string Name { get; }

    public object? Body { get; set; }
}
