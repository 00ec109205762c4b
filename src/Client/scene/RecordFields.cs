/// <summary>
/// Lists of small records in scene data, one data list per record field ("connections.artPath"): each list
/// sets its field on the records by index, on fresh copies, so that a template and its instances never share one.
/// </summary>
public static class RecordFields
{
    public static T[] With<T, TValue>(IReadOnlyList<T> records, TValue[] values, Func<T, T> copy, Func<T> make, Action<T, TValue> set)
    {
        var result = new T[Math.Max(records.Count, values.Length)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = i < records.Count ? copy(records[i]) : make();
            if (i < values.Length)
            {
                set(result[i], values[i]);
            }
        }
        return result;
    }
}
