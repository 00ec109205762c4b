namespace Vorn.Engine.Platform;

/// <summary>
/// The attribution service: named events, with or without a data text; the identity link of the account to
/// the install; and the install attribution, asked once and handed to a callback on the main thread.
/// </summary>
public interface IAttribution
{
    void SendEvent(string name, string? data);

    /// <summary>A purchase event: its fields by name (user id, description, currency, price, destination, results).</summary>
    void SendPurchase(IReadOnlyDictionary<string, string> fields);

    void SendIdentityLink(IReadOnlyDictionary<string, string> link);

    void RequestAttribution(Action<string> handler);
}
