/*
 * Holds the keys under which StartUpCommand adds the managers and Util.CallMethod finds the script
 * one.
 */
namespace Stavix;

/// <summary>The names under which the facade keeps its managers.</summary>
public class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Game = "GameManager";
    /// <summary>
    /// The key reads "TimeManager", although the class added under it is TimerManager.
    /// </summary>
    public const string Timer = "TimeManager";
    public const string Sound = "SoundManager";
    public const string Panel = "PanelManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string ObjectPool = "ObjectPoolManager";
}
