namespace Vorn.Engine.Platform;

/// <summary>The attribution service's event interface: named events, with or without a data text.</summary>
public interface IAttribution
{
    void SendEvent(string name, string? data);
}
