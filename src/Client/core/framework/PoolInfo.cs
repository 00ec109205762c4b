using Vorn.Engine;

namespace Stavix;

/// <summary>Settings of one object pool.</summary>
public class PoolInfo
{
    public string poolName = "";
    public GameObject? prefab;
    public int poolSize;
    public bool fixedSize;
}
