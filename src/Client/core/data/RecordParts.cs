using Vorn.Net;

namespace Vorn.Game.Data;

/// <summary>What the single records (player, city) share in reading replies and in being emptied.</summary>
internal static class RecordParts
{
    /// <summary>True, with a logged error naming the record, when the reply ended before its layout did.</summary>
    internal static bool Incomplete(CNetMessage msg, string record)
    {
        if (!msg.ReadFailed)
        {
            return false;
        }
        VGLog.Error("message {0}: the reply is shorter than its layout; the {1} record stays as it was", msg.MessageID, record);
        return true;
    }

    /// <summary>A count, then that many records; none when the body ends first. A count of 0 or less is an empty list.</summary>
    internal static List<T>? ReadList<T>(CNetMessage msg, string record, Func<CNetMessage, T> readOne)
    {
        var n = msg.ReadInt();
        var list = new List<T>();
        for (var i = 0; i < n && !msg.ReadFailed; i++)
        {
            list.Add(readOne(msg));
        }
        return Incomplete(msg, record) ? null : list;
    }

    // The scripts may have replaced a table with one of their own, or with none.
    internal static Dictionary<TKey, TValue> Emptied<TKey, TValue>(Dictionary<TKey, TValue>? table)
        where TKey : notnull
    {
        if (table == null)
        {
            return new Dictionary<TKey, TValue>();
        }
        table.Clear();
        return table;
    }

    internal static List<T> Emptied<T>(List<T>? list)
    {
        if (list == null)
        {
            return new List<T>();
        }
        list.Clear();
        return list;
    }
}
