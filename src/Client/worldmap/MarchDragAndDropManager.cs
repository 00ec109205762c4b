using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// Lets a script page drag a piece of data (a troop to send on a march) from one UI element onto another: a
/// hexagon head follows the finger above all UI; when the finger lifts the data goes to the drop handler of the
/// component under it (searched up through the parents), or, with none, to the subscribers of
/// <see cref="InitFinishEvent"/>.
/// </summary>
public class MarchDragAndDropManager
{
    public const string AgentPackage = "common";
    public const string AgentItem = "Component_hexagon_head";

    /// <summary>A drop that found no target, with the dropped data.</summary>
#pragma warning disable CS8981 // the scripts know the callback type by this name
    public delegate void test(object? data);
#pragma warning restore CS8981

    private static MarchDragAndDropManager? _inst;

    private readonly UIComponent _agent;
    private object? _sourceData;

    public event test? InitFinishEvent;

    private MarchDragAndDropManager()
    {
        if (UIPackage.CreateObject(AgentPackage, AgentItem) is UIComponent made)
        {
            _agent = made;
        }
        else
        {
            VGLog.Error("the drag agent \"" + AgentItem + "\" of the UI package \"" + AgentPackage + "\" is missing; an empty one stands in");
            _agent = new UIComponent();
        }
        _agent.Touchable = false;
        _agent.Draggable = true;
        _agent.SetSize(100, 100);
        _agent.SetPivot(0.5f, 0.5f);
        _agent.SortingOrder = int.MaxValue;
        _agent.OnDragEnd.Add(__dragEnd);
    }

    public static MarchDragAndDropManager inst => _inst ??= new MarchDragAndDropManager();

    public UIComponent dragAgent => _agent;

    public bool dragging => _agent.Parent != null;

    /// <summary>Forgets the instance (tests run each on a new engine).</summary>
    internal static void ResetForTests() => _inst = null;

    /// <summary>Starts dragging the data with the touch; the source and icon are not used, the agent always looks the same.</summary>
    public void StartDrag(UIObject? source, string? icon, object? sourceData, int touchPointID)
    {
        if (dragging)
        {
            return;
        }
        _sourceData = sourceData;
        var root = EngineHost.Current.UIRoot;
        root.AddChild(_agent);
        var touch = EngineHost.Current.UIRoot.TouchPosition(touchPointID) ?? root.LastPointer;
        var local = root.GlobalToLocal(touch);
        // The pivot is the agent's anchor: its centre sits under the finger.
        _agent.SetXY(local.X - _agent.Width * 0.5f, local.Y - _agent.Height * 0.5f);
        _agent.StartDrag(touchPointID);
    }

    public void Cancel()
    {
        if (!dragging)
        {
            return;
        }
        _agent.StopDrag();
        _agent.RemoveFromParent();
        _sourceData = null;
    }

    public void AddInitFinishEvent(test t) => InitFinishEvent += t;

    public void RemoveInitFinishEvent(test t) => InitFinishEvent -= t;

    private void __dragEnd(UIEventContext context)
    {
        if (_agent.Parent is not { } parent)
        {
            return;
        }
        var root = parent.Root;
        _agent.RemoveFromParent();
        var data = _sourceData;
        _sourceData = null;
        for (var o = root?.TouchTargetAt(context.Position); o != null; o = o.Parent)
        {
            if (o is UIComponent { OnDrop.IsEmpty: false } target)
            {
                target.RequestFocus();
                target.RaiseDrop(data);
                return;
            }
        }
        InitFinishEvent?.Invoke(data);
    }
}
