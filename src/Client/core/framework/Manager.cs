namespace Stavix;

/// <summary>Base of the framework's managers.</summary>
public class Manager : Base
{
}
