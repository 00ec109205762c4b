/*
 * Offers the binding a target whose results are easy to predict. Overloads start their answer with
 * a prefix that tells which one was chosen, and the methods that call a delegate property answer
 * -1 while it is unset. Created is static, so its count carries over between tests in one process
 * unless it is set back.
 */
namespace Vorn.Lua.Tests.Samples;

/// <summary>An exposed class with one member of every kind the binding handles.</summary>
public class SampleUnit
{
    /// <summary>
    /// Chains to the other constructor, so Created rises by one, not two, and the unit starts as
    /// "none" at level 1.
    /// </summary>
    public SampleUnit()
        : this("none")
    {
    }

    public SampleUnit(string name, int level = 1)
    {
        Name = name;
        Level = level;
        Created++;
    }

    public enum Rank
    {
        Private = 0,
        Captain = 5,
    }

    public class Badge
    {
        public Badge(string title)
        {
            Title = title;
        }

        public string Title { get; }
    }

    /// <summary>A nested type no list names: the scripts must not see it.</summary>
    public class Ledger
    {
        public int Gold { get; set; }
    }

    public static int Created { get; set; }

    public static string Scale(int whole) => "int:" + whole;

    public static string Scale(double fraction) => "double:" + fraction.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Name { get; set; }
    public int Level;
    public readonly int Fixed = 7;
    public SampleKind Kind { get; set; }
    public Rank Grade { get; set; }
    public long Id { get; set; }
    public SamplePoint Position { get; set; }
    public SampleUnit? Leader { get; set; }
    public Func<int, int>? Transform { get; set; }

    /// <summary>A callback type of the unit's own, listed for the scripts.</summary>
    public delegate int Scorer(int points);

    public Scorer? Score { get; set; }

    public int ApplyScore(int points) => Score?.Invoke(points) ?? -1;
    public Dictionary<string, int> Stock { get; } = [];
    public List<string> Tags { get; } = [];

    public event Action<string>? Renamed;

    public static string Describe(int n) => "int:" + n;

    public static string Describe(string s) => "string:" + s;

    public static string Describe(int a, int b) => "two:" + (a + b);

    public static string Describe(SampleUnit unit) => "unit:" + unit.Name;

    public static long Echo(long value) => value;

    public static string Join(string separator, params object[] parts) => string.Join(separator, parts);

    public static int CountUnits(params SampleUnit[] units) => units.Length;

    public string Greet(string other) => Name + " greets " + other;

    /// <summary>
    /// A missing key gives false and leaves 0 in value.
    /// </summary>
    public bool TryFind(string key, out int value) => Stock.TryGetValue(key, out value);

    /// <summary>
    /// With Level 2, a value of 5 comes back as 7.
    /// </summary>
    public void Bump(ref int value) => value += Level;

    public int ApplyTransform(int value) => Transform?.Invoke(value) ?? -1;

    public Func<int, int> MakeAdder(int k) => x => x + k;

    /// <summary>
    /// Name is set before the event, so a handler that reads it sees the new name; assigning Name
    /// directly raises nothing.
    /// </summary>
    public void Rename(string name)
    {
        Name = name;
        Renamed?.Invoke(name);
    }

    /// <summary>
    /// Feeds step its own last result, starting from 0: x =&gt; x + 2 with times 3 goes 0, 2, 4, 6.
    /// With times 0 or less step is not called and 0 comes back.
    /// </summary>
    public int Repeat(Func<int, int> step, int times)
    {
        var v = 0;
        for (var i = 0; i < times; i++)
        {
            v = step(v);
        }
        return v;
    }

    public void Fail() => throw new InvalidOperationException("unit failed");

    public SampleUnit Self() => this;

    public override string ToString() => "SampleUnit(" + Name + ")";
}
