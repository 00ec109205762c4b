using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>
/// The developer login page of builds without the maker's accounts: an account id typed in and a server picked
/// from the server list by hand. The page is built once both of its UI packages have arrived, in either order;
/// the list may come before or after that.
/// </summary>
public class UILoginPage : UIBase
{
    public const string CommonPath = "UI/common";
    public const string LoginPath = "UI/login";
    public const string ServerIndexKey = "serverindex";
    public const int DropdownSortingOrder = 100;

    public delegate void LoginDelegate();

    public event LoginDelegate? currentLogin;

    public string loginComPath = "login";
    public string userNameInputPath = "label_input_username";
    public string passwordInputPath = "label_input_password";
    public string loginBtnPath = "button_login";
    public string comboPath = "n17";

    public UITextInput? userNameInput;
    public UITextInput? passwordInput;
    public UIObject? loginBtn;
    public UIComboBox? ComboServerList;
    public int loadCount;

    private JasonServerList? JList;

    public UILoginPage()
    {
        Name = "UILoginPage";
    }

    public JasonServerList? JasonList
    {
        get => JList;
        set
        {
            JList = value;
            FillServerList();
        }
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
        if (UIPackage.CreateObject("login", loginComPath) is not UIComponent content)
        {
            VGLog.Error("login page: the UI package login has no component " + loginComPath);
            return;
        }
        ContentPane = content;
        userNameInput = content.GetChild(userNameInputPath) as UITextInput;
        passwordInput = content.GetChild(passwordInputPath) as UITextInput;
        if (userNameInput != null)
        {
            userNameInput.Text = VornSession.GetVornId();
        }
        if (passwordInput != null)
        {
            passwordInput.Password = false;
        }
        loginBtn = content.GetChild(loginBtnPath);
        loginBtn?.OnClick.Add(LoginOnClick);
        ComboServerList = content.GetChild(comboPath) as UIComboBox;
        if (ComboServerList != null)
        {
            ComboServerList.DropdownSortingOrder = DropdownSortingOrder;
        }
        content.GetChild("bg")?.MakeFullScreen();
        Center();
        GameScreens.Current.HideUpdateUI();
        FillServerList();
    }

    // The combo's items are the servers' names, its values each address followed by its port.
    private void FillServerList()
    {
        if (ComboServerList == null || JList?.serverList is not { } servers)
        {
            return;
        }
        ComboServerList.Items = servers.Select(s => s.serverName ?? "").ToArray();
        ComboServerList.Values = servers.Select(s => (s.ip ?? "") + (s.port ?? "")).ToArray();
        var index = EngineHost.Current.Prefs.GetInt(ServerIndexKey);
        // A saved index the list no longer reaches picks the first server.
        ComboServerList.SelectedIndex = index >= 0 && index < servers.Count ? index : 0;
        GameScreens.Current.HideLoading();
    }

    /// <summary>The numeric keypad's Enter acts as the login button while the page is shown.</summary>
    public void CheckKeys()
    {
        if (IsShowing && EngineHost.Current.Keys.GetKeyDown(KeyCode.KeypadEnter))
        {
            LoginOnClick();
        }
    }

    /// <summary>Stores the typed account id and the chosen server, then lets the module connect; nothing without an id.</summary>
    public void LoginOnClick()
    {
        var id = userNameInput?.Text ?? "";
        if (id.Length == 0 || ComboServerList == null || JList?.serverList is not { Count: > 0 } servers)
        {
            return;
        }
        VornSession.SetVornId(id);
        var index = Math.Clamp(ComboServerList.SelectedIndex, 0, servers.Count - 1);
        GameLogin.TryAddress(servers[index], out AppConst.UserIP, out AppConst.UserPort);
        EngineHost.Current.Prefs.SetInt(ServerIndexKey, index);
        currentLogin?.Invoke();
        Hide();
    }

    /// <summary>Copies the chosen server's address into the second input.</summary>
    public void SetIPInText()
    {
        if (passwordInput != null && ComboServerList != null)
        {
            passwordInput.Text = ComboServerList.Value ?? "";
        }
    }
}
