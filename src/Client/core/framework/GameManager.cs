namespace Stavix;

/// <summary>The client's start-up manager, added last by the start-up command.</summary>
public class GameManager : Manager
{
}
