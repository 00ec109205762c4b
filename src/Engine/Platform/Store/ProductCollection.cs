namespace Vorn.Engine.Platform;

/// <summary>The store's products, looked up by the game's id.</summary>
public sealed class ProductCollection
{
    private readonly Dictionary<string, Product> _byId;

    public ProductCollection(IEnumerable<Product> products)
    {
        all = products.ToArray();
        _byId = all.GroupBy(p => p.definitionId, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
    }

    public IReadOnlyList<Product> all { get; }

    /// <summary>The product of that id, or null when the store has none.</summary>
    public Product? WithID(string? id) => id != null && _byId.TryGetValue(id, out var p) ? p : null;
}
