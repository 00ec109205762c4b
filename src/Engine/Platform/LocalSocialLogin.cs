using System.Collections;
using System.Text.Json;
using Vorn.Engine.UI;
using Vorn.Engine.Web;

namespace Vorn.Engine.Platform;

/// <summary>
/// The social sign-in of a desktop: a stand-in provider played against a sign-in service at <see cref="Url"/>.
/// A log-in opens a dialog (a name field, "Sign in", "Cancel"); Sign in posts the name to "/login" and gets a
/// token and a user id; a query posts the token to its path and gets the profile. The token travels in the
/// body, never in an address, so no request line or log shows it.
/// </summary>
public sealed class LocalSocialLogin : ISocialLogin
{
    public const float RequestTimeout = 20f;
    public const int DialogSortingOrder = 20000000;

    private const float PanelWidth = 800;
    private const float PanelHeight = 420;

    private readonly EngineHost _host;

    public LocalSocialLogin(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The sign-in service, for example "http://127.0.0.1:8600/social".</summary>
    public string Url { get; set; } = "";

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken != null;

    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>The sign-in dialog while it is shown.</summary>
    public UIComponent? Dialog { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        CloseDialog();
        // A shade over the whole screen keeps the game below from taking the player's clicks meanwhile.
        var root = _host.UIRoot;
        var dialog = new UIComponent { Name = "social_signin", SortingOrder = DialogSortingOrder };
        dialog.SetSize(root.Width, root.Height);
        var shade = new UIGraph { Name = "shade" };
        shade.SetSize(root.Width, root.Height);
        shade.DrawRect(0, UIColor.Clear, new UIColor(0, 0, 0, 110));
        dialog.AddChild(shade);
        var ox = (root.Width - PanelWidth) / 2;
        var oy = (root.Height - PanelHeight) / 2;
        var bg = new UIGraph { Name = "bg", Touchable = false };
        bg.SetXY(ox, oy);
        bg.SetSize(PanelWidth, PanelHeight);
        bg.DrawRect(3, new UIColor(217, 164, 65), new UIColor(24, 30, 44, 250));
        dialog.AddChild(bg);
        var title = new UITextField { Name = "title", Text = "Sign in to your social account", FontSize = 44, Color = UIColor.White, Touchable = false };
        title.SetXY(ox + 40, oy + 30);
        title.SetSize(PanelWidth - 80, 70);
        dialog.AddChild(title);
        // The field's light frame shows the player where to type.
        var frame = new UIGraph { Name = "frame_name", Touchable = false };
        frame.SetXY(ox + 40, oy + 130);
        frame.SetSize(PanelWidth - 80, 90);
        frame.DrawRect(3, new UIColor(217, 164, 65), new UIColor(244, 239, 228));
        dialog.AddChild(frame);
        var name = new UITextInput
        {
            Name = "input_name", FontSize = 40, SingleLine = true, Color = new UIColor(42, 42, 42), Prompt = "your name",
            VerticalAlign = UIVerticalAlign.Middle,
        };
        name.SetXY(ox + 60, oy + 135);
        name.SetSize(PanelWidth - 120, 80);
        dialog.AddChild(name);
        void SignIn()
        {
            var typed = name.Text.Trim();
            if (typed.Length == 0)
            {
                return;
            }
            CloseDialog();
            _host.Timers.StartRoutine(Post("/login", [new("name", typed)], callback, signIn: true));
        }
        name.OnSubmit.Add(SignIn);
        dialog.AddChild(Button("button_signin", "Sign in", ox + 40, oy + 280, SignIn));
        dialog.AddChild(Button("button_cancel", "Cancel", ox + PanelWidth - 380, oy + 280, () =>
        {
            CloseDialog();
            callback(new SocialResult { Cancelled = true });
        }));
        root.AddChild(dialog);
        Dialog = dialog;
    }

    public void API(string query, HttpMethod method, Action<SocialResult> callback)
    {
        var token = CurrentAccessToken?.TokenString ?? "";
        _host.Timers.StartRoutine(Post(query, [new("access_token", token), new("method", method.Method)], callback, signIn: false));
    }

    public void LogOut() => CurrentAccessToken = null;

    private static UIComponent Button(string name, string text, float x, float y, Action click)
    {
        var button = new UIComponent { Name = name };
        button.SetXY(x, y);
        button.SetSize(340, 90);
        var face = new UIGraph { Name = "face", Touchable = false };
        face.SetSize(340, 90);
        face.DrawRect(2, new UIColor(236, 224, 190), new UIColor(64, 84, 120));
        button.AddChild(face);
        var label = new UITextField
        {
            Name = "title", Text = text, FontSize = 40, Color = UIColor.White, Touchable = false, AutoSize = UIAutoSize.None,
            Align = UITextAlign.Center, VerticalAlign = UIVerticalAlign.Middle,
        };
        label.SetSize(340, 90);
        button.AddChild(label);
        button.OnClick.Add(click);
        return button;
    }

    private void CloseDialog()
    {
        if (Dialog != null)
        {
            Dialog.RemoveFromParent();
            Dialog.Dispose();
            Dialog = null;
        }
    }

    private IEnumerator Post(string path, List<KeyValuePair<string, string>> form, Action<SocialResult> callback, bool signIn)
    {
        var www = WebRequest.Post(Url.TrimEnd('/') + path, form);
        www.timeout = RequestTimeout;
        www.SendWebRequest(_host);
        while (www.KeepWaiting(_host))
        {
            yield return null;
        }
        if (www.error is { } error)
        {
            callback(new SocialResult { Error = error + (www.text.Length > 0 ? ": " + www.text : "") });
            yield break;
        }
        var raw = www.text;
        if (raw.Length == 0)
        {
            callback(new SocialResult());
            yield break;
        }
        Dictionary<string, object> fields;
        try
        {
            fields = Fields(raw);
        }
        catch (JsonException)
        {
            callback(new SocialResult { Error = "the sign-in service's reply is not a JSON object" });
            yield break;
        }
        if (signIn)
        {
            if (fields.GetValueOrDefault("token") is not string token || fields.GetValueOrDefault("userId") is not string user || token.Length == 0)
            {
                callback(new SocialResult { Error = "the sign-in service gave no token" });
                yield break;
            }
            CurrentAccessToken = new SocialAccessToken(token, user);
            // The raw reply holds the token: the caller gets only that a sign-in happened.
            callback(new SocialResult { RawResult = "{\"signedIn\":true}" });
            yield break;
        }
        callback(new SocialResult { RawResult = raw, ResultDictionary = fields });
    }

    // The reply's fields: strings as they are, any other value as its JSON text.
    private static Dictionary<string, object> Fields(string raw)
    {
        using var doc = JsonDocument.Parse(raw);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("not an object");
        }
        var fields = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            fields[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return fields;
    }
}
