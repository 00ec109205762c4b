namespace Vorn.LuaBench;

/// <summary>The exposed class the benchmark calls.</summary>
public sealed class BenchTarget
{
    public int Value { get; set; } = 7;

    public static int Add1(int a) => a + 1;
}
