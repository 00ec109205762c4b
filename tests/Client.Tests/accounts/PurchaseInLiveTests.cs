/*
 * Buys one product in a LIVE StoreRig, from the store's confirm dialog to the closing message box.
 * The rig's web peer records the registration and the receipt; the test then compares the purchase
 * event and searches the engine's log for values taken from those two posts.
 */
using Vorn.Engine.Platform;
using Vorn.Game.Data;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>A purchase in the LIVE build: the attribution's purchase event, and no sign, receipt or account id in any log line.</summary>
public sealed class PurchaseInLiveTests : IDisposable
{
    private readonly StoreRig _rig = new(VersionInfo.BUILD_TYPE.LIVE);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_credited_purchase_sends_its_purchase_event_and_the_logs_show_no_secret()
    {
        PlayerInfo.Instance.PlayerId = 5;
        var store = (LocalStore)_rig.Host.Store;
        store.Url = _rig.Web.BaseUrl + "/appstore/";
        var purchaser = Purchaser.Ensure(_rig.Host);
        // The store comes up over several frames, and the purchase needs its controller.
        _rig.Until(() => Purchaser.m_StoreController != null, "the store");
        purchaser.BuyProductByID("1001", Purchaser.PRODUCT_1000_COINS, "1000");
        _rig.Until(() => store.Dialog != null, "the confirm dialog");
        _rig.Engine.Frames(1, 0);
        AccountRig.Click(_rig.Host.UIRoot, store.Dialog!.GetChild("button_buy")!);
        _rig.Until(() => _rig.Screens.Boxes.Count > 0, "the box");

        Assert.Equal(["P7/P5"], _rig.Boxes);
        // Single also proves that the purchase was reported once and not repeated.
        var purchase = Assert.Single(((LocalAttribution)_rig.Host.Attribution).Purchases);
        Assert.Equal("userId=A-77 description=coins_direct_1000 currency=USD price=9.99 destination=1 results=1000",
            string.Join(" ", purchase.Select(p => p.Key + "=" + p.Value)));
        var register = _rig.Web.ReceivedOn(PayService.RegisterPath).Single();
        var receipt = _rig.Web.ReceivedOn(PayService.AndroidPath).Single().Field("google_data")!;
        // The values come from the forms the peer really received, so the search looks for what
        // was sent in this run.
        var secrets = new[] { register.Field("sign")!, receipt, StoreRig.AccountId };
        Assert.DoesNotContain(_rig.Engine.Lines, l => secrets.Any(s => l.Text.Contains(s, StringComparison.Ordinal)));
    }
}
