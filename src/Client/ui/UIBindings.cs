using Vorn.Engine.UI;
using Vorn.Game.UI;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>
/// What the scripts see of the UI: the window base, script pages, the message box and the notice, and the
/// toolkit objects a page builds its content from (the loading page stays native).
/// </summary>
public static class UIBindings
{
    public static LuaBindingList List() => new LuaBindingList("ui")
        .Add<UIObject>()
        .Add<UIComponent>()
        .Add<UIWindow>()
        .Add<UIController>()
        .Add<UITransition>()
        .Add<VTransition>()
        .Add(typeof(TweenUtils))
        .Add<System.Numerics.Vector2>("Vector2")
        .Add<System.Numerics.Vector3>("Vector3")
        .Add<System.Numerics.Vector4>("Vector4")
        .Add<Radar>()
        .Add<RTT_Pos>()
        .Add<RenderImage>()
        .Add<GoWrapper>()
        .Add<VConnection>()
        .Add<Vorn.Engine.Tween>()
        .Add<Vorn.Engine.Ease>()
        .Add<Vorn.Engine.LoopType>()
        .Add<UITextField>()
        .Add<UIRichTextField>()
        .Add<UIRelationType>()
        .Add<UIButton>()
        .Add<UIProgressBar>()
        .Add<UILoader>()
        .Add<UIList>()
        .Add<UIGraph>()
        .Add<UIImage>()
        .Add<UIEvent>()
        .Add<UIEventContext>()
        .Add<UIPackage>()
        .Add<UIBase>()
        .Add<LuaWindow>()
        .Add<OnOk>()
        .Add<OnCancel>()
        .Add<UIMessageBox>()
        .Add<UIPopupMsg>()
        .Add<UITools>();
}
