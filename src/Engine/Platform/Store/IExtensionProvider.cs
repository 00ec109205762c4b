namespace Vorn.Engine.Platform;

/// <summary>The store's platform extensions; a desktop store restores nothing.</summary>
public interface IExtensionProvider
{
    /// <summary>Whether the store can restore earlier purchases (only Apple's stores can).</summary>
    bool CanRestoreTransactions { get; }

    void RestoreTransactions(Action<bool> done);
}
