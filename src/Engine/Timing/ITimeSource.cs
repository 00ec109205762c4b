namespace Vorn.Engine;

/// <summary>The real-time source of the engine clock, in seconds since the application started.</summary>
public interface ITimeSource
{
    double Now { get; }
}
