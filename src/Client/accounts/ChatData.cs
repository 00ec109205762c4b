using System.Text.Json.Nodes;

/// <summary>The root of a player's chat history file: the chat groups.</summary>
public class ChatData
{
    public CGroupData?[]? CHAT_JSON;

    public static ChatData Create() => new();

    public void InitData(int count) => CHAT_JSON = new CGroupData?[Math.Max(0, count)];

    /// <summary>Stores the group in an existing slot; an index outside the array stores nothing.</summary>
    public void AddData(CGroupData groupData, int index)
    {
        if (CHAT_JSON != null && index >= 0 && index < CHAT_JSON.Length)
        {
            CHAT_JSON[index] = groupData;
        }
    }

    /// <summary>Saving goes through <see cref="ChatJson.ToJson()"/>.</summary>
    public void ToJson()
    {
    }

    public void ParseJson(JsonObject node)
    {
        CHAT_JSON = ChatJson.ReadArray(node, "CHAT_JSON", n =>
        {
            var group = new CGroupData();
            if (n is JsonObject o)
            {
                group.ParseJson(o);
            }
            return group;
        });
    }
}
