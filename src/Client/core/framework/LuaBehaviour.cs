using Vorn.Engine;
using Vorn.Lua;

namespace Stavix;

/// <summary>
/// Calls the functions of the script table named like its scene object: "Awake" with the object when it
/// wakes, "Start" when it starts, "OnClick" on clicks. Click handlers given by the scripts are kept per object.
/// </summary>
public class LuaBehaviour : View
{
    private readonly Dictionary<GameObject, LuaFunction> buttons = new();

    protected override void Awake() => Util.CallMethod(name, "Awake", gameObject);

    protected override void Start() => Util.CallMethod(name, "Start");

    protected void OnClick() => Util.CallMethod(name, "OnClick");

    protected void OnClickEvent(GameObject go) => Util.CallMethod(name, "OnClick", go);

    /// <summary>Registers a script handler for clicks on an object; a second handler replaces the first.</summary>
    public void AddClick(GameObject go, LuaFunction luafunc)
    {
        if (buttons.Remove(go, out var old))
        {
            old.Dispose();
        }
        buttons[go] = luafunc;
    }

    public void RemoveClick(GameObject go)
    {
        if (buttons.Remove(go, out var old))
        {
            old.Dispose();
        }
    }

    /// <summary>Runs the handler registered for the clicked object, if any.</summary>
    public void Click(GameObject go)
    {
        if (buttons.TryGetValue(go, out var handler))
        {
            handler.Call(go);
        }
        else
        {
            OnClickEvent(go);
        }
    }

    public void ClearClick()
    {
        foreach (var f in buttons.Values)
        {
            f.Dispose();
        }
        buttons.Clear();
    }

    protected override void OnDestroy()
    {
        ClearClick();
        Engine.Log.Write(LogType.Log, "~" + name + " was destroy!");
    }
}
