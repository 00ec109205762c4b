/*
 * Carries a portrait from picked file to stored upload in steps joined by coroutines and instance
 * fields. OnPressShowPicker opens the picker, whose Completed event leads through LoadImage to
 * SetIamgeToLoader, which builds the two panels. Confirming there runs CaptureScreenshot, which
 * fills screenShot and closes the panels. The upload is a separate call, OnPressConfirm, and sends
 * whatever screenShot holds by then. UploadImage keeps the parsed reply in jason, from which
 * DeleteImage takes the file name.
 */
using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;
using Vorn.Engine.Web;

/// <summary>
/// Makes the player's own portrait: opens the picture picker, shows the picked picture in full-screen zoom
/// panels (the package "playerInfo"), captures the centred square of the drawn screen into the avatar page's
/// head icon, uploads it as a PNG to the avatar service and hands the stored file name to the scripts'
/// "ChangeHead"; a refused head change deletes the newest upload again.
/// </summary>
public class PickerController : Component
{
    public const string ObjectName = "PickerController";
    public const string OutputFileName = "avatar_pick.png";
    public const string Package = "playerInfo";
    public const int MaxPictureSize = 1024;
    /// <summary>
    /// Seconds allowed for loading the picked file, for the upload and for the delete, each on its
    /// own.
    /// </summary>
    public const float RequestTimeout = 20f;

    public static PickerController? Instance;

    /// <summary>The head icon of the avatar page; the scripts set it, the capture is shown in it.</summary>
    public static UILoader? Head_Icon;

    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the same picker it subscribed to.
    /// </summary>
    public IImagePicker? imagePicker;

    /// <summary>
    /// Read once in the constructor, 1 without a host; the size of the placeholder and the capture
    /// rectangle both derive from it.
    /// </summary>
    public float contentScaleFactor;

    /// <summary>The capture: a square of trunc(172 / factor) pixels, three channels (alpha always full).</summary>
    public Picture? screenShot;

    /// <summary>The picture last picked.</summary>
    public Picture? text;

    /// <summary>
    /// The open panels and the parts in use; SetIamgeToLoader sets them and RemovePicker clears
    /// them together, so null means no panel is open.
    /// </summary>
    public UIComponent? ImageComp;
    public UILoader? ImageLoader;
    public UIComponent? Picker;
    public UISlider? silder;

    /// <summary>
    /// The last upload reply that could be parsed, whether it accepted the picture or not.
    /// </summary>
    public UpLoadImageJson? jason;

    public bool shoot;

    public PickerController()
    {
        contentScaleFactor = EngineHost.HasCurrent ? EngineHost.Current.UIRoot.ContentScaleFactor : 1f;
    }

    public static void ResetForTests()
    {
        Instance = null;
        Head_Icon = null;
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        imagePicker = Engine.ImagePicker;
        imagePicker.Completed += OnPicked;
    }

    protected override void Start()
    {
        // Until a capture replaces it, screenShot is an opaque black square: the new array is all
        // zero and the loop sets just the fourth byte of each pixel, the alpha. At factor 1 the
        // side is 172 and the array 118336 bytes.
        var side = Side(contentScaleFactor);
        var pixels = new byte[side * side * 4];
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        screenShot = new Picture(side, side, pixels);
    }

    protected override void OnDestroy()
    {
        if (imagePicker != null)
        {
            imagePicker.Completed -= OnPicked;
        }
        // A newer component may have taken over Instance; it must not be cleared by the older
        // one's end.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The capture's side for a content scale factor: trunc(172 / factor).</summary>
    public static int Side(float factor) => (int)(172 / factor);

    /// <summary>The capture rectangle on a screen: the centred square of side trunc(172 / f).</summary>
    public static (int X, int Y, int Size) CaptureRect(float factor, int screenWidth, int screenHeight)
    {
        // The half side is truncated separately from the side, so an odd square reaches one pixel
        // further right and down. Factor 3 on 1280 x 720 gives half 28, side 57 and origin (612,
        // 332).
        var h = (int)(86 / factor);
        return (screenWidth / 2 - h, screenHeight / 2 - h, Side(factor));
    }

    /// <summary>
    /// Returns without a picture; the picked path arrives later through Completed, in OnPicked.
    /// </summary>
    public void OnPressShowPicker() => (imagePicker ?? Engine.ImagePicker).Show("Select Image", OutputFileName, MaxPictureSize);

    private void OnPicked(string path) => StartCoroutine(LoadImage(path));

    public IEnumerator LoadImage(string path)
    {
        var url = PictureRequest.FileScheme + path;
        // Reads the picked file through a file URL under the local picker's limits on decoded side
        // and file bytes; a null picture afterwards means the load failed, and no panel opens.
        var www = PictureRequest.Get(url, LocalImagePicker.MaxDecodeSide, LocalImagePicker.MaxFileBytes, RequestTimeout, Engine);
        yield return www;
        if (www.picture == null)
        {
            Engine.Log.Write(Vorn.Engine.LogType.Error, "Failed to load texture url:" + url);
            yield break;
        }
        SetIamgeToLoader(www.picture);
    }

    public void SetIamgeToLoader(Picture texture)
    {
        text = texture;
        // Panels of an earlier pick go first; otherwise the fields would be overwritten and the
        // old panels could no longer be reached to remove them.
        RemovePicker();
        var root = Engine.UIRoot;
        // No URL for the item means the package is not loaded yet, so it is added at the first
        // pick and reused afterwards.
        if (UIPackage.GetItemURL(Package, "ImageComp") == null)
        {
            VGUIPackage.AddPackage("UI/" + Package, VGResource.LoadUI("UI/" + Package));
        }
        // Both objects must exist before either joins the root, so a missing one never leaves half
        // of the dialog on screen.
        if (UIPackage.CreateObject(Package, "ImageComp") is not UIComponent comp || UIPackage.CreateObject(Package, "Picker") is not UIComponent picker)
        {
            VGLog.Error("the UI package " + Package + " has no ImageComp and Picker");
            return;
        }
        ImageComp = comp;
        comp.SortingOrder = 100;
        root.AddChild(comp);
        comp.MakeFullScreen();
        comp.Center();
        ImageLoader = comp.GetChild("ImageLoader") as UILoader;
        if (ImageLoader != null)
        {
            ImageLoader.ShowTexture(new UITexture(texture));
            ImageLoader.Draggable = true;
        }

        Picker = picker;
        picker.SortingOrder = 100;
        root.AddChild(picker);
        picker.MakeFullScreen();
        picker.Center();
        silder = picker.GetChild("Slider") as UISlider;
        if (silder != null)
        {
            silder.OnChanged.Add(OnChange);
            // The neutral position: OnChange adds 0.5, which makes the scale 1.
            silder.Value = 0.5;
        }
        // Zooming scales about the pivot; at the middle, the picture grows and shrinks around its
        // own centre.
        ImageLoader?.SetPivot(0.5f, 0.5f);
        (picker.GetChild("btn_Confirm") as UIComponent)?.OnClick.Add(OnClickConfirm);
        (picker.GetChild("close_btn") as UIComponent)?.OnClick.Add(RemovePicker);
    }

    public void OnChange(UIEventContext context)
    {
        if (silder == null || ImageLoader == null)
        {
            return;
        }
        // Maps the slider linearly to a scale: 0 gives half size, 0.5 the drawn size and 1 one and
        // a half times it.
        var scale = (float)silder.Value + 0.5f;
        ImageLoader.SetScale(scale, scale);
    }

    /// <summary>
    /// The scripts are called while the capture is still under way, since CaptureScreenshot has to
    /// wait for the frame's end; they cannot count on the new screenShot yet.
    /// </summary>
    public void OnClickConfirm(UIEventContext context)
    {
        StartCoroutine(CaptureScreenshot());
        Util.CallMethod("ChangeHead", "SetDeleteAndBorder");
    }

    /// <summary>Reads the centred square of this frame's drawn screen once the frame is drawn.</summary>
    public IEnumerator CaptureScreenshot()
    {
        var (x, y, s) = CaptureRect(contentScaleFactor, Engine.ScreenWidth, Engine.ScreenHeight);
        Picture? captured = null;
        var done = false;
        Engine.RequestScreenCapture(x, y, s, s, picture =>
        {
            captured = picture;
            done = true;
        });
        yield return new WaitForEndOfFrame();
        // The callback may come later than the frame's end, so done is polled once per frame. A
        // separate flag is needed because a null picture is a valid answer, meaning the read
        // failed.
        while (!done)
        {
            yield return null;
        }
        if (captured == null)
        {
            VGLog.Error("the screen could not be read for the avatar");
            RemovePicker();
            yield break;
        }
        // No alpha: the capture is opaque whatever was drawn.
        for (var i = 3; i < captured.Rgba.Length; i += 4)
        {
            captured.Rgba[i] = 255;
        }
        screenShot = captured;
        Head_Icon?.ShowTexture(new UITexture(captured));
        shoot = true;
        // The panels may close only now: they show the picture that the capture reads from the
        // screen.
        RemovePicker();
    }

    public void OnPressConfirm()
    {
        if (screenShot != null)
        {
            StartCoroutine(UploadImage(screenShot));
        }
    }

    /// <summary>
    /// Can be called with no panel open, as before the first pick: null panels are skipped, and
    /// clearing the fields keeps a second call from disposing a panel twice.
    /// </summary>
    public void RemovePicker()
    {
        foreach (var panel in new[] { ImageComp, Picker })
        {
            if (panel != null)
            {
                panel.RemoveFromParent();
                panel.Dispose();
            }
        }
        ImageComp = null;
        Picker = null;
        ImageLoader = null;
        silder = null;
    }

    public void DeleteImage()
    {
        // There is a name to delete only after an upload reply that carried one; a refused upload
        // may have replaced it with an empty one.
        if (string.IsNullOrEmpty(jason?.fileName))
        {
            VGLog.Debug("DeleteImage: no avatar was uploaded in this run");
            return;
        }
        StartCoroutine(DelUpLoadImage(jason.fileName));
    }

    public IEnumerator UploadImage(Picture texture)
    {
        // The sign hashes the very id and time strings sent beside it, so both are read once: id
        // "7" and time "1200" hash "71200".
        var id = VornSession.GetVornId();
        var time = Engine.Clock.TickCount.ToString(CultureInfo.InvariantCulture);
        var form = new MultipartFormDataContent
        {
            { new StringContent(id), "vornId" },
            { new StringContent(time), "time" },
            { new StringContent(UITools.MD5Encode(id + time)), "sign" },
        };
        var file = new ByteArrayContent(texture.EncodePng(withAlpha: false));
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(file, "file", "file.png");
        var www = WebRequest.PostMultipart(AppConst.AvatarImageUploadUrl, form);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Engine);
        yield return www;
        if (www.error != null)
        {
            VGLog.Error(www.error);
            yield break;
        }
        var reply = StoreJsonContext.Read(www.bytes, StoreJsonContext.Default.UpLoadImageJson);
        if (reply == null)
        {
            VGLog.Error("the avatar upload's reply is not its JSON");
            yield break;
        }
        // Stored before the status is looked at, so a refusal replaces the earlier reply too. A
        // transport error or an unparsable reply ends above and leaves the earlier one in place.
        jason = reply;
        switch (reply.stats)
        {
            // The server stored the file; the game learns of the new head only through this script
            // call, which passes the stored name on.
            case "1":
                VGLog.Debug(" File Name = " + reply.fileName);
                Util.CallMethod("ChangeHead", "SendChangeHeadMsg", reply.fileName ?? "");
                break;
            case "-1":
                VGLog.Error("Check Failed");
                break;
            default:
                VGLog.Error("Exception Failed");
                break;
        }
    }

    public IEnumerator DelUpLoadImage(string strName)
    {
        // Signed like the upload, but with the file name between id and time; that order is part
        // of the hashed text.
        var id = VornSession.GetVornId();
        var time = Engine.Clock.TickCount.ToString(CultureInfo.InvariantCulture);
        var www = WebRequest.Post(AppConst.AvatarImageDeleteUrl,
        [
            new("vornId", id),
            new("avatar", strName),
            new("time", time),
            new("sign", UITools.MD5Encode(id + strName + time)),
        ]);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Engine);
        yield return www;
        if (www.error != null)
        {
            VGLog.Error(www.error);
            yield break;
        }
        var reply = StoreJsonContext.Read(www.bytes, StoreJsonContext.Default.UpLoadImageJson);
        // An unparsable reply gives a null status and lands in the last arm, together with unknown
        // codes.
        VGLog.Error(reply?.stats switch
        {
            "1" => "Del Done!",
            "-1" => "Check Failed",
            _ => "Exception Failed",
        });
    }
}
