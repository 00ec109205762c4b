/*
 * Runs a purchase as a chain between the pay service and the store. Start initialises the store,
 * whose OnInitialized callback supplies the controller that buying needs. BuyProductByID then
 * starts RegisterBill, which queues the registered order in _awaiting and opens the store's
 * purchase. The store delivers to ProcessPurchase, which finds the order in a kept file or the
 * queue and starts BillCallBack to post the receipt. ProcessPurchase answers Pending on every
 * path; the purchase is finished in BillCallBack, by confirming it and then deleting its record.
 */
using System.Collections;
using System.Globalization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.Web;
using Vorn.Game.Data;
using Vorn.Game.UI;

/// <summary>
/// Sells the store's consumable products: registers an order with the pay service, buys the product in the
/// store, and posts the store's receipt with the order id back to the pay service, which credits it. A paid
/// purchase stays pending in the store until the pay service has answered "1" for its receipt, and what it
/// needs (item, amount, order id) is kept per transaction in the data folder, so a failed or lost post is
/// posted again at the next start and no purchase is lost. The client credits nothing itself.
/// </summary>
public class Purchaser : Component, IStoreListener
{
    public const string ObjectName = "Purchaser";
    public const float RequestTimeout = 20f;

    /// <summary>
    /// Store product ids: the store is initialised with them, and orders waiting for delivery are
    /// matched to purchases by them.
    /// </summary>
    public const string PRODUCT_100_COINS = "coins_direct_100";
    public const string PRODUCT_500_COINS = "coins_direct_500";
    public const string PRODUCT_1000_COINS = "coins_direct_1000";
    public const string PRODUCT_2000_COINS = "coins_direct_2000";
    public const string PRODUCT_5000_COINS = "coins_direct_5000";
    public const string PRODUCT_10000_COINS = "coins_direct_10000";
    public const string PRODUCT_PACKAGE_100 = "package_100";
    public const string PRODUCT_PACKAGE_500 = "package_500";
    public const string PRODUCT_PACKAGE_1000 = "package_1000";
    public const string PRODUCT_PACKAGE_2000 = "package_2000";
    public const string PRODUCT_PACKAGE_5000 = "package_5000";
    public const string PRODUCT_PACKAGE_10000 = "package_10000";
    public const string CARD_M_2000 = "card_m_2000";
    public const string CARD_P_5000 = "card_p_5000";

    /// <summary>
    /// Handed to the store at initialisation; a new product constant has to be added here as well,
    /// or the store is not told of it.
    /// </summary>
    public static readonly string[] Catalogue =
    [
        PRODUCT_100_COINS, PRODUCT_500_COINS, PRODUCT_1000_COINS, PRODUCT_2000_COINS, PRODUCT_5000_COINS, PRODUCT_10000_COINS,
        PRODUCT_PACKAGE_100, PRODUCT_PACKAGE_500, PRODUCT_PACKAGE_1000, PRODUCT_PACKAGE_2000, PRODUCT_PACKAGE_5000, PRODUCT_PACKAGE_10000,
        CARD_M_2000, CARD_P_5000,
    ];

    public static Purchaser? Instance;

    /// <summary>
    /// Null until OnInitialized. Being static it outlives the component, and Start does not
    /// initialise again while it is set.
    /// </summary>
    public static IStoreController? m_StoreController;

    public static IExtensionProvider? m_StoreExtensionProvider;

    /// <summary>
    /// The item of the latest buy request; RegisterBill gets it as an argument as well.
    /// </summary>
    public string m_strItemID = "";

    /// <summary>
    /// The amount text of the latest buy request; RegisterBill copies it into the order's record,
    /// and it ends up in the purchase event.
    /// </summary>
    public string m_fAmount = "";

    /// <summary>
    /// The last registration reply that could be parsed, whatever its status.
    /// </summary>
    public RegisterBillJason? billInfo;

    // Orders registered and sent to the store, by product, until the store delivers the purchase.
    private readonly Dictionary<string, Queue<PurchaseRecord>> _awaiting = new(StringComparer.Ordinal);

    // Transactions whose receipt post is running now.
    private readonly HashSet<string> _posting = new(StringComparer.Ordinal);

    /// <summary>The folder of the kept purchase records.</summary>
    public static string RecordPath => Util.DataPath + "purchase/";

    public static void ResetForTests()
    {
        Instance = null;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
    }

    /// <summary>The persistent object "Purchaser" with its component, made when missing.</summary>
    public static Purchaser Ensure(EngineHost host)
    {
        // A destroyed component can still be referenced here, so a non-null Instance alone is not
        // enough to reuse it.
        if (Instance != null && !Instance.IsDestroyed)
        {
            return Instance;
        }
        var go = new GameObject(host, ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<Purchaser>();
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (m_StoreController == null)
        {
            InitializePurchasing();
        }
    }

    protected override void OnDestroy()
    {
        // Leaves Instance alone when another component has replaced this one.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            VGLog.Log("InitializePurchasing 2");
            return;
        }
        // Only a local store without an address takes the one from the build settings; an address
        // set earlier is kept.
        if (Engine.Store is LocalStore local && local.Url.Length == 0)
        {
            local.Url = BuildSettings.Current.StoreUrl;
        }
        // The outcome does not come back from this call but through this listener, as
        // OnInitialized or OnInitializeFailed.
        Engine.Store.Initialize(this, Catalogue);
    }

    /// <summary>
    /// Both objects arrive together in OnInitialized; buying and restoring dereference them without
    /// a further null check, so they must pass through here first.
    /// </summary>
    public bool IsInitialized()
    {
        VGLog.Warn("m_StoreController : " + (m_StoreController != null));
        VGLog.Warn("m_StoreExtensionProvider : " + (m_StoreExtensionProvider != null));
        return m_StoreController != null && m_StoreExtensionProvider != null;
    }

    public void BuyProductByID(string strItemID, string strProductId, string fAmount)
    {
        if (!IsInitialized())
        {
            VGLog.Log("BuyProductID FAIL. Not initialized.");
            return;
        }
        // An id the store does not know may yield null, which RegisterBill accepts and answers
        // with a message box.
        var product = m_StoreController!.products.WithID(strProductId);
        m_strItemID = strItemID ?? "";
        m_fAmount = fAmount ?? "";
        StartCoroutine(RegisterBill(m_strItemID, product));
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            VGLog.Log("RestorePurchases FAIL. Not initialized.");
            return;
        }
        // The "or" belongs to the pattern, so this reads as (iPhone or macOS) and restorable; on
        // other platforms the request is just logged.
        if (Engine.Platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.OSXPlayer && m_StoreExtensionProvider!.CanRestoreTransactions)
        {
            VGLog.Log("RestorePurchases started ...");
            m_StoreExtensionProvider.RestoreTransactions(result =>
                VGLog.Log("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
            return;
        }
        VGLog.Log("RestorePurchases FAIL. Not supported on this platform. Current = " + Engine.Platform);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        VGLog.Log("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        VGLog.Log("OnInitializeFailed InitializationFailureReason:" + error);

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        VGLog.Log(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, failureReason));
        // The order registered for it will never be paid.
        if (_awaiting.TryGetValue(product.definitionId, out var queue) && queue.Count > 0)
        {
            // The store names the product and not the order, so the oldest waiting order of that
            // product is dropped. Left in the queue, it would be paired with the next purchase of
            // the same product.
            queue.Dequeue();
        }
    }

    public void OnClickOK()
    {
    }

    /// <summary>The price as signed and sent: the store's decimal in the invariant culture, with the decimals it carries.</summary>
    public static string PriceText(Product product) => product.localizedPrice.ToString(CultureInfo.InvariantCulture);

    /// <summary>The order registration's sign: MD5 of application id, account id, item id, product id and price text.</summary>
    public static string RegisterSign(string itemId, Product product) =>
        UITools.MD5Encode(AppConst.AppID + VornSession.GetVornId() + itemId + product.definitionId + PriceText(product));

    /// <summary>
    /// Registers the order and opens the store's purchase only after the pay service has answered
    /// "1", so that an order exists before the player pays.
    /// </summary>
    public IEnumerator RegisterBill(string strItemID, Product? product)
    {
        if (product == null)
        {
            Box("MB_NOTICE", "MB_PURCHASER_2", "", false);
            yield break;
        }
        // Copied before the request is awaited: another buy may overwrite the field meanwhile, and
        // this order must keep its own amount.
        var amount = m_fAmount;
        // The sign is built from the same PriceText, so the sent and the signed price agree. A
        // price of 4.99 gives "4.99" even where the system's culture would write "4,99".
        var price = PriceText(product);
        // The appId, userId, itemId, productId and price fields repeat the inputs of RegisterSign;
        // changing one of them here without the sign makes the two disagree.
        var form = new List<KeyValuePair<string, string>>
        {
            new("channelId", AppConst.PayChannelId),
            new("language", AppConst.language),
            new("platform", AppConst.platform),
            new("packageId", AppConst.package_id),
            new("appId", AppConst.AppID),
            new("serverId", AppConst.ServerKey),
            new("userId", VornSession.GetVornId()),
            new("itemId", strItemID),
            new("productId", product.definitionId),
            new("currency", product.isoCurrencyCode),
            new("price", price),
            new("installId", UITools.InstallID),
            new("sign", RegisterSign(strItemID, product)),
            new("loginChannelId", AppConst.channel),
            new("roleId", PlayerInfo.Instance.PlayerId.ToString(CultureInfo.InvariantCulture)),
        };
        VGLog.Log("[Purchaser] > RegisterBill 01 : ");
        var www = WebRequest.Post(AppConst.PurchaserOrderRegisterURL, form);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Engine);
        yield return www;
        VGLog.Log("[Purchaser] > RegisterBill 02 : ");
        if (www.error != null)
        {
            VGLog.Warn("[Purchaser] > RegisterBill failed");
            VGLog.Error(www.error);
            Box("MB_NOTICE", "MB_PURCHASER_1", www.error, false);
            yield break;
        }
        VGLog.Log("[Purchaser] > Purchaser 03");
        var reply = StoreJsonContext.Read(www.bytes, StoreJsonContext.Default.RegisterBillJason);
        if (reply == null)
        {
            VGLog.Error("[Purchaser] > the order registration's reply is not its JSON");
            yield break;
        }
        billInfo = reply;
        // Three outcomes: registered and purchasable opens the store; registered but not
        // purchasable shows MB_PURCHASER_2; any other status, a missing one included, shows
        // MB_PURCHASER_3.
        if (reply.stats == "1" && product.availableToPurchase)
        {
            VGLog.Log(string.Format(CultureInfo.InvariantCulture, "Purchasing product success: '{0}'", product.definitionId));
            if (!_awaiting.TryGetValue(product.definitionId, out var queue))
            {
                _awaiting[product.definitionId] = queue = new Queue<PurchaseRecord>();
            }
            // Queued before the store is called, because the delivery looks for its order here.
            // Orders of one product wait in line: with A and then B registered, the first delivery
            // takes A. A missing order id is kept as "", which ProcessPurchase does not post.
            queue.Enqueue(new PurchaseRecord { productId = product.definitionId, itemId = strItemID, amount = amount, orderId = reply.orderId ?? "" });
            m_StoreController!.InitiatePurchase(product);
        }
        else if (reply.stats == "1")
        {
            Box("MB_NOTICE", "MB_PURCHASER_2", "", false);
        }
        else
        {
            Box("MB_NOTICE", "MB_PURCHASER_3", "", false);
        }
    }

    /// <summary>
    /// A paid purchase: the scripts hear of it, its receipt goes to the pay service, and it stays pending until
    /// the pay service has accepted the receipt.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        VGLog.Log("ProcessPurchase");
        var product = args.purchasedProduct;
        var transaction = product.transactionID ?? "";
        // The kept file comes first: after a restart _awaiting is empty, and the file is what
        // still links the transaction to its order. A purchase found this way skips the queue and
        // the script call below.
        var record = ReadRecord(transaction);
        if (record == null)
        {
            // No file, so this is taken as a first delivery and gets the oldest waiting order of
            // its product.
            record = _awaiting.TryGetValue(product.definitionId, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
            if (record == null)
            {
                VGLog.Error("[Purchaser] > a purchase of " + product.definitionId + " has no order; it stays pending");
                return PurchaseProcessingResult.Pending;
            }
            record.transactionId = transaction;
            // Written before the receipt is posted, so that a crash during the post does not lose
            // the order id.
            WriteRecord(record);
            // Reached only when the order came from the queue, so a redelivery whose record was
            // kept does not tell the scripts again.
            Util.CallMethod("UIMainFun", "OnPurchaserCallBack", record.itemId, product.definitionId);
        }
        // Without an order id the pay service could not assign the receipt, so nothing is posted;
        // the record stays in its file.
        if (record.orderId.Length == 0)
        {
            VGLog.Error("[Purchaser] > a purchase of " + product.definitionId + " has no order id; it stays pending");
            return PurchaseProcessingResult.Pending;
        }
        // Add returns false while a post for this transaction is running, so a repeated delivery
        // does not post the receipt a second time in parallel.
        if (_posting.Add(transaction))
        {
            StartCoroutine(BillCallBack(product, record));
        }
        return PurchaseProcessingResult.Pending;
    }

    /// <summary>
    /// Posts the receipt under its order id. On each failure it leaves early with the purchase
    /// pending and the record in place, which lets a later delivery try again.
    /// </summary>
    public IEnumerator BillCallBack(Product product, PurchaseRecord record)
    {
        VGLog.Log("BillCallBack");
        var www = WebRequest.Post(AppConst.PurchaserOrderCallBackAndroidURL,
        [
            new("orderId", record.orderId),
            new("google_data", product.receipt ?? ""),
        ]);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Engine);
        yield return www;
        // Released before the result is examined, so every exit below leaves the transaction free
        // to be posted again.
        _posting.Remove(record.transactionId);
        if (www.error != null)
        {
            VGLog.Warn("[Purchaser] > bill call back failed");
            VGLog.Error(www.error);
            Box("MB_NOTICE", "MB_PURCHASER_4", www.error, true);
            yield break;
        }
        VGLog.Log("[Purchaser] > BillCallBack 03 : " + www.text);
        var reply = StoreJsonContext.Read(www.bytes, StoreJsonContext.Default.BillCallBack);
        if (reply == null)
        {
            VGLog.Error("[Purchaser] > the receipt post's reply is not its JSON; the purchase stays pending");
            yield break;
        }
        // The pay service answered but did not accept the receipt; neither the confirmation nor
        // the deletion below may happen.
        if (reply.stats != "1")
        {
            Box("MB_NOTICE", "MB_PURCHASER_6", "", false);
            yield break;
        }
        // Reported after acceptance, so failed posts do not count as purchases.
        VornKochava.SendEventPurchase(product, record.amount);
        VGLog.Log("bill call back success");
        // Confirm first, delete second. A crash in between leaves just a stray file; the other way
        // round, a purchase still pending would come back with its order id gone.
        m_StoreController?.ConfirmPendingPurchase(product);
        DeleteRecord(record.transactionId);
        Box("MB_PURCHASER_7", "MB_PURCHASER_5", "", false);
    }

    /// <summary>
    /// Title and text are language keys; suffix is added as it stands, for untranslated text such
    /// as a request's error.
    /// </summary>
    private void Box(string title, string text, string suffix, bool isLoad) =>
        GameScreens.Current.ShowError(Language.Get(title), Language.Get(text) + suffix, isLoad, OnClickOK, null, null, null);

    /// <summary>
    /// Maps a transaction id to its file: "abc" becomes abc.json in the record folder. An empty id,
    /// one containing '/', or one that resolves outside the folder gives null, and callers then
    /// neither read, write nor delete.
    /// </summary>
    private static string? RecordFile(string transaction) =>
        transaction.Length > 0 && PathUtility.TryResolveInside(RecordPath, transaction + ".json", out var full) && !transaction.Contains('/') ? full : null;

    /// <summary>
    /// Null covers an unusable id, a missing file, unparsable content and a failed read alike;
    /// ProcessPurchase then turns to the queue.
    /// </summary>
    private static PurchaseRecord? ReadRecord(string transaction)
    {
        if (RecordFile(transaction) is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            var record = StoreJsonContext.Read(File.ReadAllBytes(path), StoreJsonContext.Default.PurchaseRecord);
            if (record == null)
            {
                VGLog.Error("[Purchaser] > the purchase record " + path + " is unreadable");
            }
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("[Purchaser] > the purchase record " + path + " is unreadable: " + e.Message);
            return null;
        }
    }

    // Written as a temporary file renamed into place: a crash leaves the old record or the new one whole.
    private static void WriteRecord(PurchaseRecord record)
    {
        // Without a usable id the order lives on in memory only: this delivery is still posted,
        // but a restart finds no record of it.
        if (RecordFile(record.transactionId) is not { } path)
        {
            VGLog.Error("[Purchaser] > the store gave a purchase no usable transaction id; it is not kept");
            return;
        }
        try
        {
            Directory.CreateDirectory(RecordPath);
            File.WriteAllBytes(path + ".tmp", System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(record, StoreJsonContext.Default.PurchaseRecord));
            File.Move(path + ".tmp", path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is logged and not passed on, so the receipt is still posted from the
            // record in memory.
            VGLog.Error("[Purchaser] > the purchase record could not be written: " + e.Message);
        }
    }

    private static void DeleteRecord(string transaction)
    {
        try
        {
            if (RecordFile(transaction) is { } path)
            {
                // Deleting a file that does not exist raises no error, so a record that was never
                // written needs no check.
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The purchase is already confirmed at this point, so a file left behind is logged and
            // the player still gets the success message.
            VGLog.Error("[Purchaser] > the finished purchase record could not be removed: " + e.Message);
        }
    }
}
