/*
 * Describes a person in the chat, used both as a group member and as the sender nested in a
 * message. Both readers come through From, which builds the record and lets ParseJson fill it.
 */
using System.Text.Json.Nodes;

/// <summary>A chat participant.</summary>
public class CPlayerData
{
    public long playerId;
    public string? playerName;
    public string? playerHead;
    public string? shortName;
    public int vip;
    public int yk;

    public static CPlayerData Create() => new();

    /// <summary>Saving goes through <see cref="ChatJson.ToJson()"/>.</summary>
    public void ToJson()
    {
    }

    /// <summary>
    /// Values are converted from their text, so 12 and "12" both give vip 12, while 1.5 throws and
    /// fails the load.
    /// </summary>
    public void ParseJson(JsonObject node)
    {
        ChatJson.Fill(node, "playerId", a => playerId = a.GetLong());
        ChatJson.Fill(node, "playerName", a => playerName = a.GetString());
        ChatJson.Fill(node, "playerHead", a => playerHead = a.GetString());
        ChatJson.Fill(node, "shortName", a => shortName = a.GetString());
        ChatJson.Fill(node, "vip", a => vip = a.GetInt());
        ChatJson.Fill(node, "yk", a => yk = a.GetInt());
    }

    // A null element or nested record reads as a record with default values.
    internal static CPlayerData From(JsonNode? node)
    {
        var player = new CPlayerData();
        // A value of another kind, such as a bare number, also yields the default record instead
        // of an error.
        if (node is JsonObject o)
        {
            player.ParseJson(o);
        }
        return player;
    }
}
