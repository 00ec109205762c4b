/*
 * Drives a Purchaser through the desktop store's dialog and the peer's pay service, and checks
 * what the player sees (boxes), what the scripts are told, what is posted and which files stay on
 * disk. A test brings the purchaser up with Started, buys with Buy, and may call Restart to stand
 * for a new run of the game. The pending and record files are left alone by Restart, so they carry
 * an unfinished purchase from one run to the next. Time stands still while the rig waits, so a
 * test that needs a timeout has to move the clock itself.
 */
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;
using Vorn.Game.Data;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The purchase flow against the peer's store and pay service: registration, the store's confirm dialog, the receipt post-back and what stays pending.</summary>
public sealed class PurchaserTests : IDisposable
{
    private readonly StoreRig _rig = new(VersionInfo.BUILD_TYPE.LIVE_LOG);

    public PurchaserTests()
    {
        // 9007199254740993 is 2^53 + 1, the first whole number a double cannot hold. If the id
        // went through a double on its way to the registration post, roleId would arrive as ...992
        // and the check on that field would fail.
        PlayerInfo.Instance.PlayerId = 9007199254740993;
        Store.Url = _rig.Web.BaseUrl + "/appstore/";
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use because Restart puts a new LocalStore on the host; a cached reference
    /// would point at the store of the run before.
    /// </summary>
    private LocalStore Store => (LocalStore)_rig.Host.Store;

    private int Posts(string path) => _rig.Web.ReceivedOn(path).Count;

    /// <summary>
    /// A folder that does not exist counts as no files, since Directory.GetFiles would throw on it.
    /// </summary>
    private string[] Pending => Directory.Exists(Store.PendingPath) ? Directory.GetFiles(Store.PendingPath) : [];

    private string[] Records => Directory.Exists(Purchaser.RecordPath) ? Directory.GetFiles(Purchaser.RecordPath) : [];

    private Purchaser Started()
    {
        // Ensure only begins the initialisation; the static controller turns non-null once it is
        // done, and frames have to run for that to happen.
        var purchaser = Purchaser.Ensure(_rig.Host);
        _rig.Until(() => Purchaser.m_StoreController != null, "the store's initialisation");
        return purchaser;
    }

    // Buys through the store's dialog and waits for the box that ends the purchase.
    private void Buy(Purchaser purchaser, Func<bool>? until = null)
    {
        // Counted before the purchase, so that the default condition waits for a new box and is
        // not met by one that was already there.
        var boxes = _rig.Screens.Boxes.Count;
        purchaser.BuyProductByID("1001", Purchaser.PRODUCT_100_COINS, "100");
        _rig.Until(() => Store.Dialog != null, "the confirm dialog");
        _rig.Engine.Frames(1, 0);
        AccountRig.Click(_rig.Host.UIRoot, Store.Dialog!.GetChild("button_buy")!);
        // A caller passes its own condition when no box ends the purchase, or when the test has to
        // stop before one appears.
        _rig.Until(until ?? (() => _rig.Screens.Boxes.Count > boxes), "the end of the purchase");
    }

    // A new run on the same data folder: a fresh store and purchaser.
    private Purchaser Restart()
    {
        // The order matters: the old purchaser is destroyed and a frame runs, then the statics are
        // cleared, then the new store goes on the host before Started hands that host to Ensure.
        // With the old static controller still set, the wait in Started would end at once.
        GameObject.Destroy(Purchaser.Instance!.gameObject);
        _rig.Engine.Frames(1, 0);
        Purchaser.ResetForTests();
        _rig.Host.Store = new LocalStore(_rig.Host) { Url = _rig.Web.BaseUrl + "/appstore/" };
        return Started();
    }

    [Fact]
    public void A_purchase_before_the_store_is_initialised_only_logs_and_an_unknown_product_shows_its_box_without_a_post()
    {
        var purchaser = Purchaser.Ensure(_rig.Host);
        // Called straight after Ensure, with no frame run in between, so the store has not been
        // initialised yet.
        purchaser.BuyProductByID("1001", Purchaser.PRODUCT_100_COINS, "100");
        Assert.True(_rig.Logged("BuyProductID FAIL. Not initialized."));

        _rig.Until(() => Purchaser.m_StoreController != null, "the store's initialisation");
        purchaser.BuyProductByID("1001", "coins_direct_99", "1");
        _rig.Until(() => _rig.Screens.Boxes.Count > 0, "the box");

        // The list holds the boxes of both attempts, so a single P2 also proves that the attempt
        // before initialisation showed none.
        Assert.Equal(["Notice/P2"], _rig.Boxes);
        Assert.Equal(0, Posts(PayService.RegisterPath));
    }

    [Fact]
    public void A_refused_registration_shows_its_box_and_buys_nothing()
    {
        // A "stats" of "0" is how the pay service refuses; the reply is still well-formed JSON
        // with status 200, so this is not the transport failure path.
        _rig.Web.Fault(PayService.RegisterPath, WebFault.Answer("{\"stats\":\"0\",\"orderId\":\"\"}"));
        var purchaser = Started();
        purchaser.BuyProductByID("1001", Purchaser.PRODUCT_100_COINS, "100");
        _rig.Until(() => _rig.Screens.Boxes.Count > 0, "the box");

        Assert.Equal(["Notice/P3"], _rig.Boxes);
        // Registration comes before the store: without an accepted order the confirm dialog never
        // opens and nothing reaches the purchase path.
        Assert.Null(Store.Dialog);
        Assert.Equal(0, Posts(PayService.PurchasePath));
    }

    [Fact]
    public void An_accepted_receipt_is_credited_once_tells_the_scripts_and_the_player_and_finishes_the_purchase()
    {
        Buy(Started());

        // Boxes are written as title/text, so this is the title MB_PURCHASER_7 with the text
        // MB_PURCHASER_5 from the rig's language table.
        Assert.Equal(["P7/P5"], _rig.Boxes);
        Assert.Contains("UIMainFun.OnPurchaserCallBack 1001 coins_direct_100", _rig.Scripts);
        Assert.True(_rig.Logged("[VornKochava SendEventPurchase]</color> amount : 100"));
        var credit = Assert.Single(_rig.Web.Pay.Credits);
        Assert.Equal((StoreRig.AccountId, Purchaser.PRODUCT_100_COINS), (credit.UserId, credit.ProductId));
        var register = _rig.Web.ReceivedOn(PayService.RegisterPath).Single();
        // Compares the field names in sequence, so a reordered form fails as well as a missing
        // field.
        Assert.Equal(PayService.RegisterFields, register.Form.Select(f => f.Key));
        Assert.Equal("0.99", register.Field("price"));
        Assert.Equal("9007199254740993", register.Field("roleId"));
        // The order id has to be the same in the receipt post and in the credit; it ties the
        // payment to its registration.
        Assert.Equal(credit.OrderId, _rig.Web.ReceivedOn(PayService.AndroidPath).Single().Field("orderId"));
        // Both folders must be empty after an accepted receipt, otherwise the next start would
        // find something to post again.
        Assert.Empty(Pending);
        Assert.Empty(Records);
    }

    /// <summary>
    /// The second value is the one box expected, as title/text; null means that the failure shows
    /// no box and is only logged.
    /// </summary>
    public static TheoryData<string, string?> PostBackFaults => new()
    {
        { "500", "Notice/P4:HTTP/1.1 500 Internal Server Error" },
        { "time-out", "Notice/P4:Request timeout" },
        { "bad JSON", null },
        { "refused", "Notice/P6" },
    };

    [Theory]
    [MemberData(nameof(PostBackFaults))]
    public void A_receipt_post_that_is_not_accepted_leaves_the_purchase_pending_and_the_next_start_posts_it_again(string fault, string? box)
    {
        // Each fault lasts for one request, so the post made after the restart gets the pay
        // service's real answer.
        _rig.Web.Fault(PayService.AndroidPath, fault switch
        {
            "500" => WebFault.Status(500, times: 1),
            "time-out" => WebFault.Hang(times: 1),
            "bad JSON" => WebFault.MalformedBody(times: 1),
            _ => WebFault.Answer("{\"stats\":\"0\",\"orderId\":\"\"}", times: 1),
        });
        var purchaser = Started();
        // Three ways to end: a box for "500" and "refused", the log line for "bad JSON", and for
        // "time-out" a box that comes only after the clock has moved. Advance runs only once the
        // post has reached the peer, so that it is the receipt request that times out.
        Buy(purchaser, () =>
            _rig.Screens.Boxes.Count > 0
            || (fault == "bad JSON" && _rig.Logged("the purchase stays pending"))
            || (fault == "time-out" && Posts(PayService.AndroidPath) > 0 && Advance()));

        Assert.Equal(box == null ? [] : [box], _rig.Boxes);
        Assert.Single(Pending);
        Assert.Single(Records);
        // No credit yet, so the one counted after the restart can only come from the second post.
        Assert.Empty(_rig.Web.Pay.Credits);

        Restart();
        _rig.Until(() => _rig.Boxes.Contains("P7/P5"), "the post of the next start");
        Assert.Single(_rig.Web.Pay.Credits);
        // One failed post in the first run and one after the restart; a higher number would mean
        // that the client repeats the post within a run.
        Assert.Equal(2, Posts(PayService.AndroidPath));
        Assert.Empty(Pending);
        Assert.Empty(Records);
        // The rig's script list spans both runs, so this also proves that the failed first run did
        // not tell the scripts of a purchase.
        Assert.Single(_rig.Scripts, s => s.StartsWith("UIMainFun.OnPurchaserCallBack", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_while_the_peer_held_its_answer_posts_again_and_is_credited_once()
    {
        // The peer books the credit but keeps its answer back, so the client cannot know that the
        // receipt was accepted.
        _rig.Web.Fault(PayService.AndroidPath, WebFault.Hold(times: 1));
        var purchaser = Started();
        // Stops as soon as the peer has the credit, while the client is still waiting for its
        // reply.
        Buy(purchaser, () => _rig.Web.Pay.Credits.Count > 0);
        Assert.Empty(_rig.Boxes);

        Restart();
        _rig.Until(() => _rig.Boxes.Contains("P7/P5"), "the post of the next start");
        // Two posts but one credit: the repeated receipt is answered as accepted without being
        // booked a second time.
        Assert.Single(_rig.Web.Pay.Credits);
        Assert.Equal(2, Posts(PayService.AndroidPath));
        Assert.Empty(Pending);
    }

    [Fact]
    public void A_cancelled_store_dialog_ends_the_purchase_with_a_log_and_no_post()
    {
        var purchaser = Started();
        // Buy is not used here because it presses button_buy; the steps up to the open dialog are
        // the same.
        purchaser.BuyProductByID("1001", Purchaser.PRODUCT_100_COINS, "100");
        _rig.Until(() => Store.Dialog != null, "the confirm dialog");
        _rig.Engine.Frames(1, 0);
        AccountRig.Click(_rig.Host.UIRoot, Store.Dialog!.GetChild("button_cancel")!);

        Assert.True(_rig.Logged("OnPurchaseFailed: FAIL. Product: 'coins_direct_100', PurchaseFailureReason: UserCancelled"));
        Assert.Equal(0, Posts(PayService.PurchasePath));
        Assert.Empty(_rig.Boxes);
    }

    /// <summary>
    /// Returns false so that it never ends the wait by itself: each poll of the condition moves the
    /// clock on by 5, until the request times out and its box meets the first part of the
    /// condition.
    /// </summary>
    private bool Advance()
    {
        _rig.Engine.Time.Advance(5);
        return false;
    }
}
