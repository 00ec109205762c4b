namespace Vorn.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 and holds there while activation is held back;
/// the scene then becomes active on a later frame and <see cref="isDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? completed;

    internal List<TemplateNode>? Packaged { get; set; }

    internal void RaiseCompleted() => completed?.Invoke(this);
}
