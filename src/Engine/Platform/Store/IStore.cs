namespace Vorn.Engine.Platform;

/// <summary>
/// The device's store: initialised once with the game's consumable product ids and a listener, which then
/// hears of the initialisation, of paid purchases (also those an earlier run left unconfirmed) and of failures.
/// </summary>
public interface IStore
{
    void Initialize(IStoreListener listener, IReadOnlyList<string> consumableProductIds);
}
