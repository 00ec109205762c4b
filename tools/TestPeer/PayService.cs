using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorn.TestPeer;

/// <summary>
/// The store and the pay service of the peer. The store ("/appstore/") lists its products with prices and sells
/// one by answering a transaction id and a receipt signed with a key only this peer holds. The pay service
/// registers an order ("/pay/register": the fields in order, the sign made with its own application id, a
/// product of the store at its price) and credits it once when a receipt of the store for that product comes
/// back with the order id ("/pay/android"); the same receipt posted again answers "1" and credits nothing more.
/// </summary>
public sealed class PayService
{
    public const string CataloguePath = "/appstore/catalogue";
    public const string PurchasePath = "/appstore/purchase";
    public const string RegisterPath = "/pay/register";
    public const string AndroidPath = "/pay/android";

    public static readonly string[] RegisterFields =
    [
        "channelId", "language", "platform", "packageId", "appId", "serverId", "userId", "itemId", "productId",
        "currency", "price", "installId", "sign", "loginChannelId", "roleId",
    ];

    private readonly object _gate = new();
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    private readonly Dictionary<string, Order> _orders = new(StringComparer.Ordinal);
    private readonly List<Credit> _credits = new();
    private int _nextOrder;
    private int _nextTransaction;

    /// <summary>The application id the signs are made with (the client's build setting `appId`).</summary>
    public string AppId { get; set; } = "00000000000000000000000000000000";

    /// <summary>Product id to currency and price text, as the store sells them.</summary>
    public Dictionary<string, (string Currency, string Price)> Catalogue { get; } = new(StringComparer.Ordinal)
    {
        ["coins_direct_100"] = ("USD", "0.99"),
        ["coins_direct_500"] = ("USD", "4.99"),
        ["coins_direct_1000"] = ("USD", "9.99"),
        ["coins_direct_2000"] = ("USD", "19.99"),
        ["coins_direct_5000"] = ("USD", "49.99"),
        ["coins_direct_10000"] = ("USD", "99.99"),
        ["package_100"] = ("USD", "0.99"),
        ["package_500"] = ("USD", "4.99"),
        ["package_1000"] = ("USD", "9.99"),
        ["package_2000"] = ("USD", "19.99"),
        ["package_5000"] = ("USD", "49.99"),
        ["package_10000"] = ("USD", "99.99"),
        ["card_m_2000"] = ("USD", "19.99"),
        ["card_p_5000"] = ("USD", "49.99"),
    };

    /// <summary>The orders credited, once each, in the order they were.</summary>
    public IReadOnlyList<Credit> Credits
    {
        get { lock (_gate) { return _credits.ToArray(); } }
    }

    public IReadOnlyList<Order> Orders
    {
        get { lock (_gate) { return _orders.Values.ToArray(); } }
    }

    /// <summary>The JSON answer of one of the routes, or null when the path is not one of them.</summary>
    public string? Answer(string path, WebRequestRecord request) => path switch
    {
        CataloguePath when request.Method == "GET" => CatalogueReply(),
        PurchasePath when request.Method == "POST" => Purchase(request.Field("productId")),
        RegisterPath when request.Method == "POST" => Register(request),
        AndroidPath when request.Method == "POST" => Confirm(request.Field("orderId"), request.Field("google_data")),
        _ => null,
    };

    /// <summary>The sign a register post must carry: MD5 of application id, account id, item id, product id and price text.</summary>
    public string Sign(string userId, string itemId, string productId, string price) => Md5(AppId + userId + itemId + productId + price);

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private string CatalogueReply()
    {
        var list = new JsonArray();
        foreach (var (id, (currency, price)) in Catalogue)
        {
            list.Add(new JsonObject { ["id"] = id, ["currency"] = currency, ["price"] = price });
        }
        return new JsonObject { ["products"] = list }.ToJsonString();
    }

    private string Purchase(string? productId)
    {
        if (productId == null || !Catalogue.ContainsKey(productId))
        {
            return new JsonObject { ["error"] = "unknown product" }.ToJsonString();
        }
        string transaction;
        lock (_gate)
        {
            transaction = "T" + (++_nextTransaction).ToString("D6", CultureInfo.InvariantCulture) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        }
        var receipt = new JsonObject
        {
            ["transactionId"] = transaction, ["productId"] = productId, ["signature"] = ReceiptSignature(transaction, productId),
        }.ToJsonString();
        return new JsonObject { ["transactionId"] = transaction, ["receipt"] = receipt }.ToJsonString();
    }

    private string ReceiptSignature(string transaction, string productId) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(transaction + "|" + productId)));

    private string Register(WebRequestRecord request)
    {
        var names = request.Form.Select(f => f.Key).ToArray();
        string Field(string name) => request.Field(name) ?? "";
        var productId = Field("productId");
        var ok = names.SequenceEqual(RegisterFields)
                 && Field("appId") == AppId
                 && Field("sign") == Sign(Field("userId"), Field("itemId"), productId, Field("price"))
                 && Catalogue.TryGetValue(productId, out var sold)
                 && Field("currency") == sold.Currency
                 && decimal.TryParse(Field("price"), NumberStyles.Number, CultureInfo.InvariantCulture, out var price)
                 && price == decimal.Parse(sold.Price, CultureInfo.InvariantCulture);
        if (!ok)
        {
            return Stats("0", "");
        }
        lock (_gate)
        {
            var id = "O" + (++_nextOrder).ToString("D6", CultureInfo.InvariantCulture);
            _orders[id] = new Order(id, productId, Field("itemId"), Field("userId"));
            return Stats("1", id);
        }
    }

    private string Confirm(string? orderId, string? receipt)
    {
        if (orderId == null || receipt == null || ReadReceipt(receipt) is not { } r)
        {
            return Stats("0", orderId ?? "");
        }
        lock (_gate)
        {
            if (!_orders.TryGetValue(orderId, out var order) || order.ProductId != r.ProductId)
            {
                return Stats("0", orderId);
            }
            var earlier = _credits.FirstOrDefault(c => c.OrderId == orderId || c.TransactionId == r.Transaction);
            if (earlier != null)
            {
                // Posted again (a lost answer): accepted, credited only the first time.
                return Stats(earlier.OrderId == orderId && earlier.TransactionId == r.Transaction ? "1" : "0", orderId);
            }
            _credits.Add(new Credit(orderId, r.Transaction, r.ProductId, order.UserId));
            return Stats("1", orderId);
        }
    }

    private (string Transaction, string ProductId)? ReadReceipt(string receipt)
    {
        try
        {
            var node = JsonNode.Parse(receipt) as JsonObject;
            var transaction = node?["transactionId"]?.GetValue<string>();
            var product = node?["productId"]?.GetValue<string>();
            var signature = node?["signature"]?.GetValue<string>();
            if (transaction == null || product == null || signature == null)
            {
                return null;
            }
            var expected = Encoding.ASCII.GetBytes(ReceiptSignature(transaction, product));
            return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(signature)) ? (transaction, product) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static string Stats(string stats, string orderId) => new JsonObject { ["stats"] = stats, ["orderId"] = orderId }.ToJsonString();

    /// <summary>A registered order.</summary>
    public sealed record Order(string OrderId, string ProductId, string ItemId, string UserId);

    /// <summary>An order credited by a store receipt.</summary>
    public sealed record Credit(string OrderId, string TransactionId, string ProductId, string UserId);
}
