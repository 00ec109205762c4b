/*
 * Reads elapsed seconds from a Stopwatch that starts when the object is constructed.
 */
using System.Diagnostics;

namespace Vorn.Engine;

public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
