using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>
/// The system id page of the INPUT_SYSTEM_ID build: the tester types a system id, which the account service
/// then takes as the device. The page is built once both of its UI packages ("UI/common", "UI/login") have
/// arrived, in whichever order they come.
/// </summary>
public class UIInputSystemId : UIBase
{
    public const string CommonPath = "UI/common";
    public const string LoginPath = "UI/login";

    public delegate void InputSystemIdEnter(string sid);

    public event InputSystemIdEnter? enterDelegate;

    public UITextInput? systemIdInput;

    public UIObject? loginBtn;

    public int loadCount;

    public UIInputSystemId()
    {
        Name = "UIInputSystemId";
    }

    protected override void OnInit()
    {
        loadCount = 0;
        AccountUIPackages.LoadUIAsync(CommonPath, Arrived);
        AccountUIPackages.LoadUIAsync(LoginPath, Arrived);
    }

    private void Arrived(string path)
    {
        loadCount++;
        EngineHost.Current.Log.Write(LogType.Log, path);
        if (loadCount != 2)
        {
            return;
        }
        if (UIPackage.CreateObject("login", "inputSystemId") is not UIComponent content)
        {
            VGLog.Error("system id page: the UI package login has no component inputSystemId");
            return;
        }
        ContentPane = content;
        systemIdInput = content.GetChild("label_input_systemid") as UITextInput;
        loginBtn = content.GetChild("button_login");
        loginBtn?.OnClick.Add(LoginOnClick);
        content.GetChild("bg")?.MakeFullScreen();
        Center();
        GameScreens.Current.HideUpdateUI();
        GameScreens.Current.HideLoading();
    }

    /// <summary>The typed text goes on as it is; an empty input does nothing.</summary>
    public void LoginOnClick()
    {
        var text = systemIdInput?.Text ?? "";
        if (text.Length == 0)
        {
            return;
        }
        enterDelegate?.Invoke(text);
    }
}
