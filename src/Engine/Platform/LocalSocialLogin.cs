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
        var dialog = PlatformDialog.Panel("social_signin", PanelWidth, PanelHeight);
        dialog.AddChild(PlatformDialog.Label("title", "Sign in to your social account", 44, 40, 30, PanelWidth - 80));
        // The field's light frame shows the player where to type.
        var frame = new UIGraph { Name = "frame_name", Touchable = false };
        frame.SetXY(40, 130);
        frame.SetSize(PanelWidth - 80, 90);
        frame.DrawRect(3, new UIColor(217, 164, 65), new UIColor(244, 239, 228));
        dialog.AddChild(frame);
        var name = new UITextInput
        {
            Name = "input_name", FontSize = 40, SingleLine = true, Color = new UIColor(42, 42, 42), Prompt = "your name",
            VerticalAlign = UIVerticalAlign.Middle,
        };
        name.SetXY(60, 135);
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
        dialog.AddChild(PlatformDialog.Button("button_signin", "Sign in", 40, 280, SignIn));
        dialog.AddChild(PlatformDialog.Button("button_cancel", "Cancel", PanelWidth - 380, 280, () =>
        {
            CloseDialog();
            callback(new SocialResult { Cancelled = true });
        }));
        // The shade keeps the game below from taking the player's clicks meanwhile.
        PlatformDialog.ShowShaded(_host, dialog);
        Dialog = dialog;
    }

    public void API(string query, HttpMethod method, Action<SocialResult> callback)
    {
        var token = CurrentAccessToken?.TokenString ?? "";
        _host.Timers.StartRoutine(Post(query, [new("access_token", token), new("method", method.Method)], callback, signIn: false));
    }

    public void LogOut() => CurrentAccessToken = null;

    private void CloseDialog() => Dialog = PlatformDialog.Close(Dialog);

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
