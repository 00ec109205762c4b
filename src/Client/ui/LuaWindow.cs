using Vorn.Game.UI;
using Vorn.Lua;

/// <summary>
/// A script page: a window whose steps are the functions of the same names in the page's script table, each
/// called with the window as its one argument. A script "DoShowAnimation" replaces the whole show step (it ends
/// it with <see cref="Vorn.Engine.UI.UIWindow.EndShowAnimation"/>); a script "DoHideAnimation" replaces the hide
/// step (it takes the window off with HideImmediately). A script error inside a step is logged here, naming the
/// page and the step, and the window goes on working.
/// </summary>
public class LuaWindow : UIBase
{
    private static readonly string[] StepNames = ["OnInit", "DoHideAnimation", "DoShowAnimation", "OnShown", "OnHide", "OnNewRefreshUI"];

    private LuaTable? _peerTable;
    private LuaFunction? _OnInit;
    private LuaFunction? _DoHideAnimation;
    private LuaFunction? _DoShowAnimation;
    private LuaFunction? _OnShown;
    private LuaFunction? _OnHide;
    private LuaFunction? _OnNewRefreshUI;

    /// <summary>
    /// Connects the page's script table and takes its step functions. A value of a step name that is not a
    /// function is refused, as is a missing table; the earlier table then stays connected. A table connected
    /// before is released.
    /// </summary>
    public void ConnectLua(LuaTable peerTable)
    {
        ArgumentNullException.ThrowIfNull(peerTable);
        var found = new LuaFunction?[StepNames.Length];
        try
        {
            for (var i = 0; i < StepNames.Length; i++)
            {
                switch (peerTable[StepNames[i]])
                {
                    case null:
                        break;
                    case LuaFunction f:
                        found[i] = f;
                        break;
                    case var other:
                        (other as IDisposable)?.Dispose();
                        throw new ArgumentException($"page {Name}: the table's {StepNames[i]} is a {other.GetType().Name}, not a function", nameof(peerTable));
                }
            }
        }
        catch
        {
            foreach (var f in found)
            {
                f?.Dispose();
            }
            if (!ReferenceEquals(peerTable, _peerTable))
            {
                peerTable.Dispose();
            }
            throw;
        }

        LuaReference?[] old = [_peerTable, _OnInit, _DoHideAnimation, _DoShowAnimation, _OnShown, _OnHide, _OnNewRefreshUI];
        _peerTable = peerTable;
        (_OnInit, _DoHideAnimation, _DoShowAnimation, _OnShown, _OnHide, _OnNewRefreshUI) = (found[0], found[1], found[2], found[3], found[4], found[5]);
        foreach (var r in old)
        {
            if (!ReferenceEquals(r, peerTable))
            {
                r?.Dispose();
            }
        }
    }

    /// <summary>Asks the page to redraw itself with fresh data; nothing when its table has no "OnNewRefreshUI".</summary>
    public void OnNewRefreshUI() => Run(_OnNewRefreshUI, "OnNewRefreshUI");

    protected override void OnInit() => Run(_OnInit, "OnInit");

    protected override void DoShowAnimation()
    {
        if (_DoShowAnimation != null)
        {
            Run(_DoShowAnimation, "DoShowAnimation");
            return;
        }
        base.DoShowAnimation();
    }

    protected override void OnShown()
    {
        base.OnShown();
        Run(_OnShown, "OnShown");
    }

    protected override void DoHideAnimation()
    {
        if (_DoHideAnimation != null)
        {
            Run(_DoHideAnimation, "DoHideAnimation");
            return;
        }
        base.DoHideAnimation();
    }

    protected override void OnHide()
    {
        base.OnHide();
        Run(_OnHide, "OnHide");
    }

    /// <summary>Disposes the window, then releases the table and its functions.</summary>
    public override void Dispose()
    {
        base.Dispose();
        LuaReference?[] held = [_peerTable, _OnInit, _DoHideAnimation, _DoShowAnimation, _OnShown, _OnHide, _OnNewRefreshUI];
        _peerTable = null;
        _OnInit = _DoHideAnimation = _DoShowAnimation = _OnShown = _OnHide = _OnNewRefreshUI = null;
        foreach (var r in held)
        {
            r?.Dispose();
        }
    }

    private void Run(LuaFunction? step, string name)
    {
        if (step == null || step.IsDisposed)
        {
            return;
        }
        // The runtime logs the error with its traceback and gives null; the page and step are named here.
        if (step.Call([this], 1) == null)
        {
            VGLog.Error("page {0}: script {1} failed: {2}", Name, name, step.State.LastError?.LuaMessage ?? "unknown error");
        }
    }
}
