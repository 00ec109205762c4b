/*
 * Models one chat group, filled either from the history file, where ChatData passes ParseJson the
 * group's JSON object, or by callers that size the arrays with the Init methods and then place
 * records by index. ChatJson writes the fields out by hand, so a field added here also needs a
 * line in ParseJson and in ChatJson's group writer.
 */
using System.Text.Json.Nodes;

/// <summary>One chat group of the history file, with its members and recent messages.</summary>
public class CGroupData
{
    public string? groupId;
    public string? groupHead;
    public string? groupName;
    public string? allianceShort;
    public int groupType;
    public long lastUpdateTime;
    public bool quit;
    public bool overdue;
    public long order;
    public int newNum;
    public CPlayerData?[]? playerIdList;
    public CMessageData?[]? messageList;

    public static CGroupData Create() => new();

    /// <summary>
    /// Replaces the array and so drops players already placed; a negative count gives an empty one.
    /// AddPlayerData ignores its record until this has made a slot for it.
    /// </summary>
    public void InitPlayerData(int count) => playerIdList = new CPlayerData?[Math.Max(0, count)];

    public void InitMessageData(int count) => messageList = new CMessageData?[Math.Max(0, count)];

    public void AddPlayerData(CPlayerData pData, int index)
    {
        if (playerIdList != null && index >= 0 && index < playerIdList.Length)
        {
            playerIdList[index] = pData;
        }
    }

    public void AddMessageData(CMessageData mData, int index)
    {
        if (messageList != null && index >= 0 && index < messageList.Length)
        {
            messageList[index] = mData;
        }
    }

    /// <summary>Saving goes through <see cref="ChatJson.ToJson()"/>.</summary>
    public void ToJson()
    {
    }

    /// <summary>
    /// A missing or null key leaves its field as it was, but text that does not convert, such as
    /// "abc" for groupType, throws and makes ChatJson reject the whole file.
    /// </summary>
    public void ParseJson(JsonObject node)
    {
        ChatJson.Fill(node, "groupId", a => groupId = a.GetString());
        ChatJson.Fill(node, "groupHead", a => groupHead = a.GetString());
        ChatJson.Fill(node, "groupName", a => groupName = a.GetString());
        ChatJson.Fill(node, "allianceShort", a => allianceShort = a.GetString());
        ChatJson.Fill(node, "groupType", a => groupType = a.GetInt());
        ChatJson.Fill(node, "lastUpdateTime", a => lastUpdateTime = a.GetLong());
        ChatJson.Fill(node, "quit", a => quit = a.GetBoolean());
        ChatJson.Fill(node, "overdue", a => overdue = a.GetBoolean());
        // The order is read as a number already: a text that is none leaves it at 0 and the load goes on.
        var orderValue = ChatJson.ReadLong(node, "order", Array.Empty<string>());
        if (orderValue.HasData())
        {
            order = orderValue.GetLong();
        }
        ChatJson.Fill(node, "newNum", a => newNum = a.GetInt());
        // A missing or null list becomes an empty array, so an array saved as null comes back
        // empty; another kind of value throws.
        playerIdList = ChatJson.ReadArray(node, "playerIdList", n => CPlayerData.From(n));
        messageList = ChatJson.ReadArray(node, "messageList", n =>
        {
            var message = new CMessageData();
            if (n is JsonObject o)
            {
                message.ParseJson(o);
            }
            return message;
        });
    }
}
