using Stavix;

/// <summary>
/// The client's handle on the script module "UIManager", which creates, opens, hides and refreshes the script
/// pages. A page is named by the text of its <see cref="UINewNames"/> value (a value outside the names goes as its
/// decimal text). An argument the caller leaves out goes as nil, so the script always receives the same count.
/// The script's results are ignored; before the script runtime has started the calls do nothing.
/// </summary>
public class UIManager
{
    public const string Module = "UIManager";

    private static UIManager? _inst;

    public static UIManager Inst => _inst ??= new UIManager();

    public void CreateUI(UINewNames uiName, object? obj1 = null, object? obj2 = null, object? obj3 = null, object? obj4 = null,
        object? obj5 = null, object? obj6 = null) =>
        Call("NewCreateUI", uiName.ToString(), obj1, obj2, obj3, obj4, obj5, obj6);

    public void OpenUI(UINewNames uiName, object? obj1 = null, object? obj2 = null, object? obj3 = null, object? obj4 = null,
        object? obj5 = null, object? obj6 = null, object? obj7 = null, object? obj8 = null) =>
        Call("NewOpenUI", uiName.ToString(), obj1, obj2, obj3, obj4, obj5, obj6, obj7, obj8);

    public void HideUI(UINewNames uiName) => Call("NewHideUI", uiName.ToString());

    public void RefreshUI(UINewNames uiName) => Call("RefreshUI", uiName.ToString());

    private static void Call(string function, params object?[] args) => Util.CallMethod(Module, function, args);
}
