/*
 * Follows a purchase through the HTTP routes: Order builds a registration form, Buy obtains a
 * receipt for a product, and the receipt is then handed in against an order id. Replies carry "1"
 * or "0" in stats, while _web.Pay.Credits shows what was really credited. Each test case has its
 * own server, so orders, receipts and credits do not carry over.
 */
using System.Text.Json;

namespace Vorn.TestPeer.Tests;

/// <summary>The peer's store and pay service through a plain HTTP client: what an order and a receipt must carry, and the single credit.</summary>
public sealed class PayServiceTests : IDisposable
{
    private const string AppId = "0123456789abcdef0123456789abcdef";
    private readonly WebServer _web = new WebServer().Start();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public PayServiceTests()
    {
        // The server must know the same app id that Order sends and signs with, or the valid form
        // would be refused too.
        _web.Pay.AppId = AppId;
    }

    public void Dispose()
    {
        _http.Dispose();
        _web.Dispose();
    }

    private async Task<JsonElement> Post(string path, IEnumerable<KeyValuePair<string, string>> form)
    {
        var reply = await (await _http.PostAsync(_web.BaseUrl + path, new FormUrlEncodedContent(form))).Content.ReadAsStringAsync();
        // Clone detaches the element from its document, so it stays usable on its own.
        return JsonDocument.Parse(reply).RootElement.Clone();
    }

    private static string Stats(JsonElement e) => e.GetProperty("stats").GetString()!;

    /// <summary>
    /// Builds a form that is valid by default; each argument spoils one thing. The sign is the MD5
    /// of app id, user, item, product and price, joined without separators, so a changed product or
    /// price still gets a matching sign and must be refused for its own sake. The sign uses the
    /// constant AppId even when appId differs.
    /// </summary>
    private List<KeyValuePair<string, string>> Order(string product = "coins_direct_100", string price = "0.99", string? sign = null, string appId = AppId)
    {
        var values = new Dictionary<string, string>
        {
            ["channelId"] = "1", ["language"] = "en", ["platform"] = "PC_CLIENT", ["packageId"] = "mq-pc-en-01", ["appId"] = appId,
            ["serverId"] = "1", ["userId"] = "A-1", ["itemId"] = "1001", ["productId"] = product, ["currency"] = "USD", ["price"] = price,
            ["installId"] = "i", ["sign"] = sign ?? PayService.Md5(AppId + "A-1" + "1001" + product + price), ["loginChannelId"] = "google-play", ["roleId"] = "7",
        };
        // The dictionary's order does not matter: RegisterFields sets the order on the wire. A
        // field added there without a value above throws here.
        return PayService.RegisterFields.Select(f => new KeyValuePair<string, string>(f, values[f])).ToList();
    }

    /// <summary>
    /// Buying needs no order; the receipt is tied to one only when it is handed in.
    /// </summary>
    private async Task<(string Transaction, string Receipt)> Buy(string product)
    {
        var e = await Post(PayService.PurchasePath, [new("productId", product)]);
        return (e.GetProperty("transactionId").GetString()!, e.GetProperty("receipt").GetString()!);
    }

    public static TheoryData<string, string> Registrations => new()
    {
        { "as the client sends it", "1" },
        { "wrong sign", "0" },
        { "another app id", "0" },
        { "unknown product", "0" },
        { "another price", "0" },
        { "fields in another order", "0" },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public async Task An_order_is_registered_only_with_its_fields_in_order_its_sign_and_a_product_at_its_price(string situation, string stats)
    {
        // The names must match those in Registrations exactly, because an unmatched one falls
        // through to the valid form.
        var form = situation switch
        {
            "wrong sign" => Order(sign: "0"),
            "another app id" => Order(appId: "ffffffffffffffffffffffffffffffff"),
            "unknown product" => Order(product: "coins_direct_7"),
            "another price" => Order(price: "0.10"),
            "fields in another order" => Order().AsEnumerable().Reverse().ToList(),
            _ => Order(),
        };
        var reply = await Post(PayService.RegisterPath, form);
        Assert.Equal(stats, Stats(reply));
        // An order id must be present exactly when the registration succeeded; a refusal carries
        // an empty one.
        Assert.Equal(stats == "1", reply.GetProperty("orderId").GetString()!.Length > 0);
    }

    [Fact]
    public async Task A_receipt_of_the_orders_product_credits_once_and_a_forged_or_foreign_one_credits_nothing()
    {
        // Two orders for the same product, so that a receipt refused for the second cannot be
        // refused for its product.
        var order = (await Post(PayService.RegisterPath, Order())).GetProperty("orderId").GetString()!;
        var other = (await Post(PayService.RegisterPath, Order())).GetProperty("orderId").GetString()!;
        var (_, receipt) = await Buy("coins_direct_100");
        var (_, wrongProduct) = await Buy("coins_direct_500");
        // One space after the product name is enough to alter the receipt's content.
        var forged = receipt.Replace("coins_direct_100", "coins_direct_100 ", StringComparison.Ordinal);

        // Three refusals come first: a receipt for another product, an altered receipt, and a good
        // receipt for an unknown order. None may use up the good receipt, which has to work below.
        Assert.Equal("0", Stats(await Post(PayService.AndroidPath, [new("orderId", order), new("google_data", wrongProduct)])));
        Assert.Equal("0", Stats(await Post(PayService.AndroidPath, [new("orderId", order), new("google_data", forged)])));
        Assert.Equal("0", Stats(await Post(PayService.AndroidPath, [new("orderId", "O999"), new("google_data", receipt)])));
        Assert.Empty(_web.Pay.Credits);

        Assert.Equal("1", Stats(await Post(PayService.AndroidPath, [new("orderId", order), new("google_data", receipt)])));
        // Repeating the same pair is answered with success but adds no credit, so a client may
        // safely retry. The same receipt on the other order is refused.
        Assert.Equal("1", Stats(await Post(PayService.AndroidPath, [new("orderId", order), new("google_data", receipt)])));
        Assert.Equal("0", Stats(await Post(PayService.AndroidPath, [new("orderId", other), new("google_data", receipt)])));
        Assert.Equal(order, Assert.Single(_web.Pay.Credits).OrderId);
    }

    [Fact]
    public async Task The_catalogue_names_the_fourteen_products_with_prices_as_text()
    {
        using var doc = JsonDocument.Parse(await _http.GetStringAsync(_web.BaseUrl + PayService.CataloguePath));
        var products = doc.RootElement.GetProperty("products").EnumerateArray().ToArray();
        Assert.Equal(14, products.Length);
        // GetString throws on a JSON number, so this also checks that the price is text.
        Assert.Contains(products, p => p.GetProperty("id").GetString() == "card_p_5000" && p.GetProperty("price").GetString() == "49.99");
    }
}
