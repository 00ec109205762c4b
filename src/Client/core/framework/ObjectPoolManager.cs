using Vorn.Engine;

namespace Stavix;

/// <summary>Named pools of scene objects; kept for the framework, nothing in the client reaches it.</summary>
public class ObjectPoolManager : Manager
{
    private readonly Dictionary<string, PoolInfo> m_Pools = new(StringComparer.Ordinal);

    public void CreatePool(PoolInfo info) => m_Pools[info.poolName] = info;

    public PoolInfo? GetPool(string poolName) => m_Pools.TryGetValue(poolName, out var p) ? p : null;

    public GameObject? Get(string poolName)
    {
        var pool = GetPool(poolName);
        return pool?.prefab == null ? null : GameObject.Instantiate(pool.prefab);
    }
}
