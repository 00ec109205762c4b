namespace Vorn.Engine;

/// <summary>A clock that only moves when told to; tests step it.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
