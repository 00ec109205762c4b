namespace Vorn.Engine;

/// <summary>The engine's random source; one sequence for the whole game, seedable so that runs repeat.</summary>
public sealed class EngineRandom
{
    private Random _random = new();

    public void InitState(int seed) => _random = new Random(seed);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>An integer from <paramref name="min"/> included to <paramref name="max"/> excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float from 0 to 1.</summary>
    public float value => Range(0f, 1f);
}
