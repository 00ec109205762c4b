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
        var dialog = new UIComponent { Name = "social_signin", SortingOrder = DialogSortingOrder };
        dialog.SetSize(800, 420);
        var bg = new UIGraph { Name = "bg", Touchable = false };
        bg.SetSize(800, 420);
        bg.DrawRect(3, new UIColor(217, 164, 65), new UIColor(24, 30, 44, 250));
        dialog.AddChild(bg);
        var title = new UITextField { Name = "title", Text = "Sign in", FontSize = 48, Color = UIColor.White, Touchable = false };
        title.SetXY(40, 30);
        title.SetSize(720, 70);
        dialog.AddChild(title);
        var name = new UITextInput { Name = "input_name", FontSize = 40, SingleLine = true, Color = new UIColor(42, 42, 42), };
        name.SetXY(40, 130);
        name.SetSize(720, 80);
        dialog.AddChild(name);
        dialog.AddChild(Button("button_signin", "Sign in", 40, () =>
        {
            var typed = name.Text.Trim();
            if (typed.Length == 0)
            {
                return;
            }
            CloseDialog();
            _host.Timers.StartRoutine(Post("/login", [new("name", typed)], callback, signIn: true));
        }));
        dialog.AddChild(Button("button_cancel", "Cancel", 420, () =>
        {
            CloseDialog();
            callback(new SocialResult { Cancelled = true });
        }));
        var root = _host.UIRoot;
        dialog.SetXY((root.Width - dialog.Width) / 2, (root.Height - dialog.Height) / 2);
        root.AddChild(dialog);
        Dialog = dialog;
    }

    public void API(string query, HttpMethod method, Action<SocialResult> callback)
    {
        var token = CurrentAccessToken?.TokenString ?? "";
        _host.Timers.StartRoutine(Post(query, [new("access_token", token), new("method", method.Method)], callback, signIn: false));
    }

    public void LogOut() => CurrentAccessToken = null;

    private static UIComponent Button(string name, string text, float x, Action click)
    {
        var button = new UIComponent { Name = name };
        button.SetXY(x, 280);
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
