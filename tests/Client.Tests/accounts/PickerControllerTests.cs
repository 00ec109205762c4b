/*
 * Runs a PickerController inside a StoreRig, whose web peer plays the avatar service and whose
 * script list records what the page is told. The constructor adds the component and writes a
 * picture for the local image picker to answer with. The panel tests open the zoom panels, press
 * the slider or the confirm button and look at the captured square; the upload and delete tests
 * call the controller and read the peer's records. The sign tests send three kinds of request and
 * recompute each sign from the fields received.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The avatar picker against the peer's avatar service: the zoom panels, the capture of the centred square, the upload, the delete, and the signs.</summary>
public sealed class PickerControllerTests : IDisposable
{
    private readonly StoreRig _rig = new(VersionInfo.BUILD_TYPE.LIVE_LOG);
    private readonly PickerController _picker;
    private readonly string _file;

    public PickerControllerTests()
    {
        var go = new GameObject(_rig.Host, PickerController.ObjectName);
        _picker = go.AddComponent<PickerController>();
        _rig.Engine.Frames(1, 0);
        _file = Path.Combine(_rig.Host.Paths.PersistentDataPath, "mine.png");
        File.WriteAllBytes(_file, Gradient(300, 200).EncodePng());
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Red grows with x and green with y, so a crop taken from the wrong place differs from the
    /// expected one. At width 300, x = 150 gives 150 * 255 / 300 = 127 and the last column gives
    /// 254; blue and alpha are constant.
    /// </summary>
    private static Picture Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4] = (byte)(i % w * 255 / w);
            rgba[i * 4 + 1] = (byte)(i / w * 255 / h);
            rgba[i * 4 + 2] = 90;
            rgba[i * 4 + 3] = 255;
        }
        return new Picture(w, h, rgba);
    }

    /// <summary>
    /// The answer must be set before the press, which is what asks the image picker for a file.
    /// </summary>
    private void OpenPanels()
    {
        ((LocalImagePicker)_rig.Host.ImagePicker).Answer = _file;
        _picker.OnPressShowPicker();
        _rig.Until(() => _picker.Picker != null, "the zoom panels");
    }

    /// <summary>
    /// Takes a point in the target's own coordinates. Down and up happen at the same place, so it
    /// counts as a press and not as a drag.
    /// </summary>
    private void Press(UIObject target, float x, float y)
    {
        var at = target.LocalToGlobal(new System.Numerics.Vector2(x, y));
        _rig.Host.UIRoot.PointerDown(0, at);
        _rig.Host.UIRoot.PointerUp(0, at);
    }

    /// <summary>
    /// The side is cut to a whole number and the rest is halved: at 1.5, 172 / 1.5 = 114.67 gives
    /// 114, then x = (1280 - 114) / 2 = 583 and y = (720 - 114) / 2 = 303.
    /// </summary>
    [Theory]
    [InlineData(1f, 554, 274, 172)]
    [InlineData(2f, 597, 317, 86)]
    [InlineData(1.5f, 583, 303, 114)]
    public void The_capture_is_the_centred_square_of_side_172_over_the_scale_factor(float factor, int x, int y, int side)
    {
        Assert.Equal((x, y, side), PickerController.CaptureRect(factor, 1280, 720));
    }

    [Fact]
    public void The_panels_open_with_the_picture_and_the_slider_at_half_and_only_a_moved_slider_zooms()
    {
        OpenPanels();

        Assert.NotNull(_picker.ImageComp!.Parent);
        Assert.Equal(100, _picker.Picker!.SortingOrder);
        Assert.Equal((300, 200), (_picker.ImageLoader!.Texture!.Width, _picker.ImageLoader.Texture.Height));
        Assert.Equal(0.5, _picker.silder!.Value);
        // The slider's middle means scale 1 and its right end 1.5, which agrees with a scale of
        // the slider's value plus 0.5. Both axes take the same scale, so the picture keeps its
        // proportions.
        Assert.Equal((1f, 1f), (_picker.ImageLoader.ScaleX, _picker.ImageLoader.ScaleY));
        _rig.Engine.Frames(1, 0);
        Press(_picker.silder, _picker.silder.Width, _picker.silder.Height / 2);
        Assert.Equal(1.0, _picker.silder.Value, 3);
        Assert.Equal(1.5f, _picker.ImageLoader.ScaleX, 3);
        Assert.Equal(_picker.ImageLoader.ScaleX, _picker.ImageLoader.ScaleY);
        Press(_picker.silder, _picker.silder.Width / 2, _picker.silder.Height / 2);
        Assert.Equal(1f, _picker.ImageLoader.ScaleX, 2);
    }

    [Fact]
    public void The_confirm_tells_the_page_first_then_takes_the_centred_square_of_that_frame_into_the_head_icon_and_closes_the_panels()
    {
        _rig.Host.ScreenWidth = 1280;
        _rig.Host.ScreenHeight = 720;
        var screen = Gradient(1280, 720);
        var told = new List<int>();
        // Runs at the moment the screen is captured and notes how often the page has been told by
        // then. A single entry of 1 proves both that the message came first and that one capture
        // was made.
        _rig.Host.HeadlessScreen = () =>
        {
            told.Add(_rig.Scripts.Count(s => s == "ChangeHead.SetDeleteAndBorder"));
            return screen;
        };
        var head = _rig.Host.UI.CreateLoader();
        // Head_Icon is static and receives the captured picture, so it has to be set before the
        // confirm.
        PickerController.Head_Icon = head;
        OpenPanels();

        _rig.Engine.Frames(1, 0);
        AccountRig.Click(_rig.Host.UIRoot, _picker.Picker!.GetChild("btn_Confirm")!);
        // Read right after the click, so the check below can show that the capture falls in the
        // very next frame.
        var frame = _rig.Host.Clock.frameCount;
        _rig.Until(() => _picker.shoot, "the capture");

        Assert.Equal([1], told);
        Assert.Equal(frame + 1, _rig.Host.Clock.frameCount);
        // Uses the scale factor the controller holds, so the expected crop follows the
        // controller's own layout.
        var (x, y, s) = PickerController.CaptureRect(_picker.contentScaleFactor, 1280, 720);
        var expected = screen.Crop(x, y, s, s);
        Assert.Equal(expected.Rgba, _picker.screenShot!.Rgba);
        // The icon shows the same picture object that the controller keeps, not a copy.
        Assert.Same(_picker.screenShot, head.Texture!.Picture);
        Assert.Null(_picker.ImageComp);
        Assert.Null(_picker.Picker);
    }

    [Fact]
    public void An_upload_answered_1_hands_the_name_to_the_page_and_a_refused_head_change_deletes_the_newest_upload_only()
    {
        // The first upload is awaited before the second begins, which fixes which of the two is
        // the newest.
        _picker.OnPressConfirm();
        _rig.Until(() => _rig.Scripts.Any(s => s.StartsWith("ChangeHead.SendChangeHeadMsg", StringComparison.Ordinal)), "the first upload");
        _picker.OnPressConfirm();
        _rig.Until(() => _rig.Scripts.Count(s => s.StartsWith("ChangeHead.SendChangeHeadMsg", StringComparison.Ordinal)) == 2, "the second upload");

        var names = _rig.Web.Avatars.Uploaded;
        // Compares the whole script list, so another message to the page would fail here as well.
        Assert.Equal(["ChangeHead.SendChangeHeadMsg " + names[0], "ChangeHead.SendChangeHeadMsg " + names[1]], _rig.Scripts);
        // The order of the parts is checked too: the three fields come first and the file last.
        Assert.Equal(["vornId", "time", "sign", "file:file.png:image/png"], _rig.Web.Avatars.LastUploadParts);
        var png = _rig.Web.Pictures.Get(PictureHost.AvatarRoot + names[1])!;
        Assert.True(Picture.TryReadSize(png, out var w, out var h));
        Assert.Equal((_picker.screenShot!.Width, _picker.screenShot.Height), (w, h));
        // In a PNG the colour type follows 8 bytes of signature, 8 of chunk header, 8 of width and
        // height and 1 of bit depth, which makes it byte 25.
        Assert.Equal(2, png[25]); // colour type 2: three channels, no alpha

        SocketClient.Avatar.DeleteImage();
        _rig.Until(() => _rig.Logged("Del Done!"), "the delete");
        // The peer saw one delete, for the second name; the first picture must still be there
        // afterwards.
        Assert.Equal([names[1]], _rig.Web.Avatars.Deleted);
        Assert.True(_rig.Web.Pictures.Has(PictureHost.AvatarRoot + names[0]));
    }

    /// <summary>
    /// The service answers with HTTP success and reports the outcome in "stats": "-1" and "0" are
    /// failures with a log line each, while "1" is an accepted upload.
    /// </summary>
    [Theory]
    [InlineData("{\"stats\":\"-1\",\"fileName\":\"\"}", "Check Failed")]
    [InlineData("{\"stats\":\"0\",\"fileName\":\"\"}", "Exception Failed")]
    public void An_upload_that_is_not_accepted_is_only_logged(string answer, string line)
    {
        _rig.Web.Fault(AvatarService.UploadPath, WebFault.Answer(answer));
        _picker.OnPressConfirm();
        _rig.Until(() => _rig.Logged(line), "the log line");
        Assert.Empty(_rig.Scripts);
    }

    [Fact]
    public void A_delete_without_an_upload_in_this_run_only_logs()
    {
        SocketClient.Avatar.DeleteImage();
        // A few frames pass first, so that a request started by mistake has a chance to show up at
        // the peer.
        _rig.Engine.Frames(3, 0);
        Assert.Empty(_rig.Web.ReceivedOn(AvatarService.DeletePath));
        Assert.True(_rig.Logged("DeleteImage: no avatar was uploaded in this run"));
    }

    /// <summary>
    /// The order within each row matters: the values are joined in it, without separators, before
    /// hashing.
    /// </summary>
    public static TheoryData<string, string[]> Signs => new()
    {
        { "register", ["appId", "userId", "itemId", "productId", "price"] },
        { "upload", ["vornId", "time"] },
        { "delete", ["vornId", "avatar", "time"] },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void Each_sign_is_the_md5_of_exactly_its_fields_in_order(string request, string[] fields)
    {
        Dictionary<string, string> sent;
        switch (request)
        {
            case "register":
                ((LocalStore)_rig.Host.Store).Url = _rig.Web.BaseUrl + "/appstore/";
                var purchaser = Purchaser.Ensure(_rig.Host);
                // The purchase is made once the store controller exists, since it comes up over
                // later frames.
                _rig.Until(() => Purchaser.m_StoreController != null, "the store");
                purchaser.BuyProductByID("1001", Purchaser.PRODUCT_500_COINS, "500");
                _rig.Until(() => _rig.Web.ReceivedOn(PayService.RegisterPath).Count > 0, "the registration");
                // ToDictionary throws on a repeated key, so a field sent twice fails the test.
                sent = _rig.Web.ReceivedOn(PayService.RegisterPath)[0].Form.ToDictionary(f => f.Key, f => f.Value);
                Assert.Equal("4.99", sent["price"]);
                break;
            case "upload":
                _picker.OnPressConfirm();
                _rig.Until(() => _rig.Web.Avatars.Uploaded.Count > 0, "the upload");
                sent = new(_rig.Web.Avatars.LastUploadFields);
                break;
            default:
                // Sets the upload's answer by hand, which lets a delete go out without uploading
                // first.
                _picker.jason = new UpLoadImageJson { stats = "1", fileName = "custom_9.png" };
                _picker.DeleteImage();
                _rig.Until(() => _rig.Web.ReceivedOn(AvatarService.DeletePath).Count > 0, "the delete");
                sent = _rig.Web.ReceivedOn(AvatarService.DeletePath)[0].Form.ToDictionary(f => f.Key, f => f.Value);
                Assert.Equal(["vornId", "avatar", "time", "sign"], _rig.Web.ReceivedOn(AvatarService.DeletePath)[0].Form.Select(f => f.Key));
                break;
        }
        // Both sides use MD5Encode, so this checks which fields are signed and in what order, not
        // the hash function itself.
        Assert.Equal(UITools.MD5Encode(string.Concat(fields.Select(f => sent[f]))), sent["sign"]);
    }
}
