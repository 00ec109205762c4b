/*
 * Plays a store over HTTP: it fetches prices, asks the player to confirm, posts the purchase and
 * hands the paid result to the listener. Initialize must come first, since it sets the listener
 * and starts the routine that fills the products and sets IsInitialized. A purchase then runs
 * through ShowDialog, Buy, Keep and Deliver, one at a time up to the service's reply. Its record
 * file lasts from Keep until ConfirmPendingPurchase deletes it, and DeliverPending replays the
 * records left over once a catalogue has loaded.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vorn.Engine.UI;
using Vorn.Engine.Web;

namespace Vorn.Engine.Platform;

/// <summary>
/// The store of a desktop: a stand-in played against a store service at <see cref="Url"/>. Its prices come
/// from "catalogue"; a purchase shows a confirm dialog (product, price, "Buy", "Cancel"), and Buy asks
/// "purchase" for a transaction and its signed receipt. A paid purchase is kept in the data folder
/// ("store/pending/") until the game answers it complete or confirms it, and is delivered again at the next
/// start when that never happened, so a purchase is never lost to a crash or a failed post-back.
/// </summary>
public sealed partial class LocalStore : IStore, IStoreController, IExtensionProvider
{
    public const float RequestTimeout = 20f;
    public const string PendingFolder = "store/pending";

    private readonly EngineHost _host;
    private IStoreListener? _listener;
    /// <summary>
    /// True from the opening of the confirm dialog until Cancel or the end of the purchase request.
    /// It is cleared before the listener hears the outcome, so a callback may start the next
    /// purchase.
    /// </summary>
    private bool _busy;

    public LocalStore(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The store service, for example "http://127.0.0.1:8600/appstore/".</summary>
    public string Url { get; set; } = "";

    /// <summary>
    /// Empty until a catalogue has loaded, then replaced by a new collection.
    /// </summary>
    public ProductCollection products { get; private set; } = new(Array.Empty<Product>());

    public bool IsInitialized { get; private set; }

    /// <summary>The confirm dialog while it is shown.</summary>
    public UIComponent? Dialog { get; private set; }

    public bool CanRestoreTransactions => false;

    /// <summary>The folder of the purchases not yet finished.</summary>
    public string PendingPath => Path.Combine(_host.Paths.PersistentDataPath, PendingFolder);

    public void Initialize(IStoreListener listener, IReadOnlyList<string> consumableProductIds)
    {
        _listener = listener;
        // ToArray copies the ids, so the caller may change its list while the routine still waits
        // for the reply.
        _host.Timers.StartRoutine(LoadCatalogue(consumableProductIds.ToArray()));
    }

    /// <summary>
    /// Answers at once with false, in line with CanRestoreTransactions.
    /// </summary>
    public void RestoreTransactions(Action<bool> done) => done(false);

    public void InitiatePurchase(Product product)
    {
        // Before initialisation a request is dropped without a callback; the refusals further down
        // are reported to the listener.
        if (_listener == null || !IsInitialized)
        {
            return;
        }
        if (_busy)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (!product.availableToPurchase)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        _busy = true;
        ShowDialog(product);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        // The id becomes part of a path and the product comes from the caller, so it is checked
        // again here. A product without a transaction id leaves the disk untouched.
        if (product.transactionID is { } id && SafeId(id))
        {
            var path = Path.Combine(PendingPath, id + ".json");
            try
            {
                // This ends the purchase. If the delete fails, the record stays and is delivered
                // again after the next catalogue load.
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _host.Log.Write(LogType.Error, $"store: the finished purchase {id} could not be removed: {e.Message}");
            }
        }
    }

    private IEnumerator LoadCatalogue(string[] ids)
    {
        // The address may end in a slash or not: ".../appstore/" and ".../appstore" both lead to
        // ".../appstore/catalogue".
        var www = WebRequest.Get(Url.TrimEnd('/') + "/catalogue");
        www.timeout = RequestTimeout;
        www.SendWebRequest(_host);
        while (www.KeepWaiting(_host))
        {
            yield return null;
        }
        Dictionary<string, (string Currency, decimal Price)>? catalogue = null;
        if (www.error != null)
        {
            _host.Log.Write(LogType.Warning, "store: the catalogue could not be fetched: " + www.error);
        }
        else if ((catalogue = ReadCatalogue(www.bytes)) == null)
        {
            _host.Log.Write(LogType.Warning, "store: the catalogue is not the store's JSON");
        }
        // A failed request and an unusable reply both end here, and the products and IsInitialized
        // are left as they were.
        if (catalogue == null)
        {
            _listener!.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            yield break;
        }
        // Every product the game registered is there; those the store does not sell cannot be bought.
        products = new ProductCollection(ids.Select(id => catalogue.TryGetValue(id, out var c)
            ? new Product(id, id, c.Currency, c.Price, true)
            : new Product(id, id, "", 0m, false)));
        // The order matters: products and IsInitialized are set first, so the listener can read
        // prices and start a purchase inside OnInitialized. Leftover purchases follow, when the
        // listener already holds its controller.
        IsInitialized = true;
        _listener!.OnInitialized(this, this);
        DeliverPending();
    }

    /// <summary>
    /// Expects an object such as {"products":[{"id":"gems","currency":"EUR","price":"4.99"}]}. One
    /// entry with a missing or mistyped field makes the whole catalogue null, so a price written as
    /// the number 4.99 instead of a string rejects it all.
    /// </summary>
    private static Dictionary<string, (string, decimal)>? ReadCatalogue(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var result = new Dictionary<string, (string, decimal)>(StringComparer.Ordinal);
            foreach (var p in list.EnumerateArray())
            {
                // The invariant culture makes "4.99" the same amount on every machine, whatever
                // its decimal separator.
                if (Text(p, "id") is not { Length: > 0 } id || Text(p, "currency") is not { } currency
                    || Text(p, "price") is not { } price
                    || !decimal.TryParse(price, NumberStyles.Number, CultureInfo.InvariantCulture, out var value))
                {
                    return null;
                }
                // When an id appears twice, the later entry wins.
                result[id] = (currency, value);
            }
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null stands for a non-object element, a missing name and a value that is no string, so
    /// callers need a single check for all three.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private void ShowDialog(Product product)
    {
        var dialog = PlatformDialog.Panel("store_confirm", 900, 460);
        dialog.AddChild(PlatformDialog.Label("title", "Confirm your purchase", 48, 40, 30, 820));
        dialog.AddChild(PlatformDialog.Label("text_product", product.definitionId, 40, 40, 130, 820));
        dialog.AddChild(PlatformDialog.Label("text_price", PriceText(product), 40, 40, 200, 820));
        dialog.AddChild(PlatformDialog.Button("button_buy", "Buy", 60, 320, () =>
        {
            // The dialog goes before the request starts, so a second click on Buy cannot post the
            // purchase twice.
            Dialog = PlatformDialog.Close(Dialog);
            _host.Timers.StartRoutine(Buy(product));
        }));
        dialog.AddChild(PlatformDialog.Button("button_cancel", "Cancel", 500, 320, () =>
        {
            Dialog = PlatformDialog.Close(Dialog);
            _busy = false;
            _listener!.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
        }));
        PlatformDialog.Show(_host, dialog);
        Dialog = dialog;
    }

    /// <summary>The price as the dialog shows it: amount and currency, in the invariant culture.</summary>
    public static string PriceText(Product product) =>
        product.localizedPrice.ToString(CultureInfo.InvariantCulture) + " " + product.isoCurrencyCode;

    private IEnumerator Buy(Product product)
    {
        var www = WebRequest.Post(Url.TrimEnd('/') + "/purchase", [new("productId", product.definitionId)]);
        www.timeout = RequestTimeout;
        www.SendWebRequest(_host);
        while (www.KeepWaiting(_host))
        {
            yield return null;
        }
        _busy = false;
        string? transaction = null, receipt = null;
        if (www.error != null)
        {
            _host.Log.Write(LogType.Warning, "store: the purchase failed: " + www.error);
        }
        else
        {
            // A reply that is not JSON leaves both values null, and the check after the catch
            // turns that into a failure.
            try
            {
                using var doc = JsonDocument.Parse(www.bytes);
                transaction = Text(doc.RootElement, "transactionId");
                receipt = Text(doc.RootElement, "receipt");
            }
            catch (JsonException)
            {
            }
            if (transaction == null || !SafeId(transaction) || string.IsNullOrEmpty(receipt))
            {
                _host.Log.Write(LogType.Warning, "store: the purchase reply names no transaction and receipt");
                // A null transaction is the common sign of failure: a request error reaches the
                // next check with it null as well.
                transaction = null;
            }
        }
        if (transaction == null)
        {
            _listener!.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            yield break;
        }
        // The record is written before the listener is called, so a crash inside ProcessPurchase
        // still leaves something to deliver at the next start.
        if (!Keep(product.definitionId, transaction, receipt!))
        {
            // Paid but not kept: delivering it now still lets the game credit it in this run.
            _host.Log.Write(LogType.Error, $"store: the purchase {transaction} could not be kept on disk");
        }
        Deliver(product, transaction, receipt!);
    }

    /// <summary>
    /// Serves fresh and leftover purchases alike. Complete removes the record at once; with Pending
    /// it stays until the game passes a product with this transaction id to ConfirmPendingPurchase.
    /// </summary>
    private void Deliver(Product product, string transaction, string receipt)
    {
        // A copy per delivery: two purchases of one product each keep their own receipt.
        var delivered = new Product(product.definitionId, product.storeSpecificId, product.isoCurrencyCode, product.localizedPrice, product.availableToPurchase)
        {
            receipt = receipt,
            transactionID = transaction,
        };
        var result = _listener!.ProcessPurchase(new PurchaseEventArgs(delivered));
        if (result == PurchaseProcessingResult.Complete)
        {
            ConfirmPendingPurchase(delivered);
        }
    }

    // Kept as a temporary file renamed into place, so a crash leaves the old record or the new one whole.
    private bool Keep(string productId, string transaction, string receipt)
    {
        try
        {
            Directory.CreateDirectory(PendingPath);
            var path = Path.Combine(PendingPath, transaction + ".json");
            using (var stream = new MemoryStream())
            {
                // Disposing the writer flushes its buffered JSON into the stream, so the bytes are
                // taken only after this block has closed.
                using (var writer = new Utf8JsonWriter(stream))
                {
                    writer.WriteStartObject();
                    writer.WriteString("productId", productId);
                    writer.WriteString("transactionId", transaction);
                    writer.WriteString("receipt", receipt);
                    writer.WriteEndObject();
                }
                // The ".tmp" ending keeps a half-written record out of DeliverPending's "*.json"
                // search.
                File.WriteAllBytes(path + ".tmp", stream.ToArray());
            }
            File.Move(path + ".tmp", path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write(LogType.Error, "store: " + e.Message);
            return false;
        }
    }

    // Purchases an earlier run left unfinished, oldest first.
    private void DeliverPending()
    {
        // Listing a folder that does not exist would throw; it is first made when a purchase is
        // kept.
        if (!Directory.Exists(PendingPath))
        {
            return;
        }
        // The name breaks ties between equal write times, which keeps the order the same from run
        // to run. The listing is complete before the loop starts, so Deliver may delete records
        // meanwhile.
        var files = new DirectoryInfo(PendingPath).GetFiles("*.json").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string? productId = null, transaction = null, receipt = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file.FullName));
                productId = Text(doc.RootElement, "productId");
                transaction = Text(doc.RootElement, "transactionId");
                receipt = Text(doc.RootElement, "receipt");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                _host.Log.Write(LogType.Error, $"store: the unfinished purchase {file.Name} is unreadable: {e.Message}");
                // One unreadable record does not hold up the others; its file stays where it is.
                continue;
            }
            // The file name must match the id inside, because ConfirmPendingPurchase finds the
            // file by that id. A record for "a1" stored as "b2.json" would be delivered, never
            // removed, and delivered again at each start.
            if (products.WithID(productId) is not { } product || transaction == null || transaction + ".json" != file.Name || string.IsNullOrEmpty(receipt))
            {
                _host.Log.Write(LogType.Error, $"store: the unfinished purchase {file.Name} names no product of the store");
                continue;
            }
            Deliver(product, transaction, receipt);
        }
    }

    // A transaction id becomes a file name: letters, digits, "-" and "_" only.
    private static bool SafeId(string id) => SafeIdPattern().IsMatch(id);

    /// <summary>
    /// For example, "tx_42-a" passes, while "../x", "a.b" and an empty id fail, so an id cannot
    /// lead out of the pending folder.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeIdPattern();
}
