using Vorn.Engine;

namespace Stavix;

/// <summary>Keeps the named managers (components of the scene object "GameManager") and runs named commands.</summary>
public class Facade
{
    protected Controller m_controller = new();
    private GameObject? m_GameManager;
    protected Dictionary<string, object> m_Managers = new(StringComparer.Ordinal);

    /// <summary>The scene object "GameManager", found by name on first use.</summary>
    public GameObject? AppGameManager
    {
        get
        {
            if (m_GameManager == null || m_GameManager.IsDestroyed)
            {
                m_GameManager = GameObject.Find(ManagerName.Game);
            }
            return m_GameManager;
        }
    }

    public void RegisterCommand(string name, Type commandType)
    {
        if (!typeof(ControllerCommand).IsAssignableFrom(commandType))
        {
            throw new ArgumentException($"{commandType.Name} is not a command", nameof(commandType));
        }
        m_controller.RegisterCommand(name, () => (ControllerCommand)Activator.CreateInstance(commandType)!);
    }

    public void RemoveMultiCommand(string name) => m_controller.RemoveCommand(name);

    public bool HasCommand(string name) => m_controller.HasCommand(name);

    private readonly Dictionary<string, List<View>> m_Views = new(StringComparer.Ordinal);

    /// <summary>Runs the command registered for the name and tells the views registered for it.</summary>
    public void SendMessageCommand(string name, object? body = null)
    {
        var message = new Message(name, body);
        m_controller.ExecuteCommand(message);
        if (m_Views.TryGetValue(name, out var views))
        {
            foreach (var view in views.ToArray())
            {
                view.OnMessage(message);
            }
        }
    }

    public void RegisterMessage(View view, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (!m_Views.TryGetValue(name, out var list))
            {
                m_Views[name] = list = new List<View>();
            }
            if (!list.Contains(view))
            {
                list.Add(view);
            }
        }
    }

    public void RemoveMessage(View view, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (m_Views.TryGetValue(name, out var list))
            {
                list.Remove(view);
            }
        }
    }

    /// <summary>The manager of that name, or a new component of type T on "GameManager" (woken inside this call).</summary>
    public T? AddManager<T>(string typeName) where T : Component, new()
    {
        if (m_Managers.TryGetValue(typeName, out var existing))
        {
            return existing as T;
        }
        var host = AppGameManager;
        if (host == null)
        {
            VGLog.Error("AddManager {0}: there is no scene object \"{1}\"", typeName, ManagerName.Game);
            return null;
        }
        var manager = new T();
        // Recorded before it wakes, so that its set-up can already reach itself through the facade.
        m_Managers[typeName] = manager;
        host.AttachComponent(manager);
        return manager;
    }

    public T? GetManager<T>(string typeName) where T : class =>
        m_Managers.TryGetValue(typeName, out var m) ? m as T : null;

    public void RemoveManager(string typeName)
    {
        if (m_Managers.Remove(typeName, out var m) && m is Component c)
        {
            GameObject.Destroy(c);
        }
    }
}
