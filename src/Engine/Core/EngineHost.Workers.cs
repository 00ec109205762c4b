namespace Vorn.Engine;

public sealed partial class EngineHost
{
    /// <summary>The background work writing into the engine's folders, to be stopped and waited for as the engine ends.</summary>
    public EngineWorkers Workers { get; } = new();
}
