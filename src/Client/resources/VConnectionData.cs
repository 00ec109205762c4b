using Vorn.Engine;

/// <summary>One attachment of a model: the anchor it hangs from and the resource path of its template.</summary>
[Serializable]
public class VConnectionData
{
    public Transform? Point;

    public string artPath = "";
}
