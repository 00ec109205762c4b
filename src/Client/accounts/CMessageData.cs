/*
 * Holds one message of a group's history together with a copy of its sender's details. CGroupData
 * creates it and calls ParseJson for each element of its message list, and ChatJson writes it back
 * with the sender nested inside.
 */
using System.Text.Json.Nodes;

/// <summary>One chat message with its sender.</summary>
public class CMessageData
{
    public string? groupId;
    public int rowNum;
    public string? originalMessage;
    public string? message;
    public long lastUpdateTime;
    public long reportId;
    public CPlayerData? player;
    public int messageType;
    public string? position;

    public static CMessageData Create() => new();

    /// <summary>Gives the message a new empty sender.</summary>
    public void InitData() => player = new CPlayerData();

    /// <summary>Saving goes through <see cref="ChatJson.ToJson()"/>.</summary>
    public void ToJson()
    {
    }

    public void ParseJson(JsonObject node)
    {
        ChatJson.Fill(node, "groupId", a => groupId = a.GetString());
        ChatJson.Fill(node, "rowNum", a => rowNum = a.GetInt());
        ChatJson.Fill(node, "originalMessage", a => originalMessage = a.GetString());
        ChatJson.Fill(node, "message", a => message = a.GetString());
        ChatJson.Fill(node, "lastUpdateTime", a => lastUpdateTime = a.GetLong());
        ChatJson.Fill(node, "reportId", a => reportId = a.GetLong());
        // The sender is a nested object, so it bypasses Fill, which would flatten it to text.
        // After parsing, player is not null: a missing or null sender becomes a default record.
        node.TryGetPropertyValue("player", out var sender);
        player = CPlayerData.From(sender);
        ChatJson.Fill(node, "messageType", a => messageType = a.GetInt());
        ChatJson.Fill(node, "position", a => position = a.GetString());
    }
}
