namespace Vorn.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    internal List<GameObject> Roots { get; } = new();

    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots.ToArray();

    /// <summary>The root objects into a list the caller keeps, for walks made every frame.</summary>
    public void GetRootGameObjects(List<GameObject> rootGameObjects)
    {
        rootGameObjects.Clear();
        rootGameObjects.AddRange(Roots);
    }

    public override string ToString() => name;
}
