using System.Globalization;

namespace Vorn.Lua.Binding;

/// <summary>
/// Arithmetic and comparison of the int64 values scripts hold (see <see cref="LuaMarshal"/> for the form).
/// Operations wrap on overflow as C# unchecked arithmetic does; / truncates toward zero as C# integer division
/// does, % is floored as Lua's is (so it matches numbers' %). Lua 5.1 compares
/// only values of one type with &lt;, so int64.compare(a, b) serves mixed number and int64 operands.
/// </summary>
internal static class LuaInt64Ops
{
    public static long New(long value) => value;

    public static long Add(long a, long b) => unchecked(a + b);

    public static long Subtract(long a, long b) => unchecked(a - b);

    public static long Multiply(long a, long b) => unchecked(a * b);

    public static long Divide(long a, long b)
    {
        if (b == 0)
        {
            throw new DivideByZeroException("int64 division by zero");
        }
        return b == -1 ? unchecked(-a) : a / b;
    }

    public static long Modulo(long a, long b)
    {
        if (b == 0)
        {
            throw new DivideByZeroException("int64 modulo by zero");
        }
        if (b == -1)
        {
            return 0;
        }
        var r = a % b;
        return r != 0 && (r ^ b) < 0 ? r + b : r;
    }

    public static long Negate(long a) => unchecked(-a);

    public static bool Equal(long a, long b) => a == b;

    public static bool Less(long a, long b) => a < b;

    public static bool LessOrEqual(long a, long b) => a <= b;

    public static int Compare(long a, long b) => a.CompareTo(b);

    public static string ToText(long a) => a.ToString(CultureInfo.InvariantCulture);

    public static double ToNumber(long a) => a;

    public static bool IsInt64(object? value) => value is long;

    public static string Concat(object? a, object? b) => Text(a) + Text(b);

    private static string Text(object? v) => v switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => LuaNumberText(d),
        string s => s,
        _ => throw new InvalidOperationException("attempt to concatenate a " + (v == null ? "nil" : "non-string") + " value"),
    };

    /// <summary>A number as Lua 5.1's tostring writes it ("%.14g").</summary>
    public static string LuaNumberText(double d)
    {
        if (double.IsNaN(d))
        {
            return "nan";
        }
        if (double.IsInfinity(d))
        {
            return d > 0 ? "inf" : "-inf";
        }
        return d.ToString("G14", CultureInfo.InvariantCulture).Replace("E", "e");
    }
}
