using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorn.Engine;
using Vorn.Game.Data;

/// <summary>
/// The chat model of the current player and its file: saved with <see cref="ToJson()"/>, loaded with
/// <see cref="ParseJson(Action)"/>, and the field readers the records fill themselves with.
/// </summary>
public class ChatJson
{
    public const string LoadFailedLine = "~~~~~~~~~~~~~解析聊天文件失败~~~~~~~~~~~~";

    /// <summary>The current player's chat model; absent after a failed load.</summary>
    public static ChatData? chatData;

    /// <summary>Writes the model, as it stands, to the current player's file ("null" when it is absent).</summary>
    public static void ToJson() =>
        ChatRecord.Write(PlayerInfo.Instance.PlayerId.ToString(CultureInfo.InvariantCulture), Write(chatData));

    /// <summary>Loads the current player's file into the model, then calls <paramref name="complate"/> once.</summary>
    public static void ParseJson(Action? complate)
    {
        chatData = new ChatData();
        ChatRecord.Read(PlayerInfo.Instance.PlayerId.ToString(CultureInfo.InvariantCulture), text =>
        {
            if (!Load(text))
            {
                chatData = null;
                EngineHost.Current.Log.Write(LogType.Error, LoadFailedLine);
                if (text != null)
                {
                    ChatRecord.KeepBadCopy();
                }
            }
            complate?.Invoke();
        });
    }

    // True when the text was the JSON null (the model then absent) or an object that read whole.
    private static bool Load(string? text)
    {
        if (text == null)
        {
            return false;
        }
        try
        {
            var tree = JsonNode.Parse(text);
            if (tree == null)
            {
                chatData = null;
                return true;
            }
            if (tree is not JsonObject root)
            {
                return false;
            }
            var model = new ChatData();
            model.ParseJson(root);
            chatData = model;
            return true;
        }
        // A key written twice makes the tree refuse the object (ArgumentException).
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    public static ChatAttribute ReadString(JsonObject data, string key, string[]? keys)
    {
        var result = new ChatAttribute();
        if (!data.TryGetPropertyValue(key, out var node))
        {
            return result;
        }
        foreach (var next in keys ?? Array.Empty<string>())
        {
            if (node is not JsonObject inner || !inner.TryGetPropertyValue(next, out node))
            {
                return result;
            }
        }
        if (node != null)
        {
            result.SetData(TextOf(node));
        }
        return result;
    }

    public static ChatAttribute ReadInt(JsonObject data, string key, string[]? keys) =>
        Parsed(ReadString(data, key, keys), t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null);

    public static ChatAttribute ReadLong(JsonObject data, string key, string[]? keys) =>
        Parsed(ReadString(data, key, keys), t => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null);

    /// <summary>True exactly when the text is "true" (case-sensitive).</summary>
    public static ChatAttribute ReadBoolean(JsonObject data, string key, string[]? keys)
    {
        var read = ReadString(data, key, keys);
        if (read.HasData())
        {
            read.SetData(read.GetString() == "true");
        }
        return read;
    }

    private static ChatAttribute Parsed(ChatAttribute read, Func<string, object?> parse)
    {
        read.SetData(read.GetString() is { } text ? parse(text) : null);
        return read;
    }

    // Numbers keep their written text, so a number and a string of digits read the same.
    private static string TextOf(JsonNode node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
        {
            return node.ToJsonString();
        }
        try
        {
            return v.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate, written escaped, is valid JSON that the reader will not turn into a string.
            var raw = v.GetValue<JsonElement>().GetRawText();
            return System.Text.RegularExpressions.Regex.Unescape(raw[1..^1]);
        }
    }

    /// <summary>Reads a field as text and, when present, hands it to the record's converter.</summary>
    internal static void Fill(JsonObject node, string key, Action<ChatAttribute> set)
    {
        var read = ReadString(node, key, null);
        if (read.HasData())
        {
            set(read);
        }
    }

    /// <summary>An empty array, or one record per element when the key holds an array.</summary>
    internal static T[] ReadArray<T>(JsonObject node, string key, Func<JsonNode?, T> read)
    {
        if (!node.TryGetPropertyValue(key, out var value) || value == null)
        {
            return Array.Empty<T>();
        }
        if (value is not JsonArray array)
        {
            throw new FormatException($"\"{key}\" is not an array");
        }
        return array.Select(read).ToArray();
    }

    /// <summary>
    /// The file's text: compact, keys in field order, absent values as null. Written by hand because the file
    /// escapes only what JSON must (every control character and lone surrogate) and keeps other text as it is.
    /// </summary>
    public static string Write(ChatData? data)
    {
        var sb = new StringBuilder();
        if (data == null)
        {
            return "null";
        }
        sb.Append("{\"CHAT_JSON\":");
        WriteArray(sb, data.CHAT_JSON, Group);
        sb.Append('}');
        return sb.ToString();
    }

    private static void Group(StringBuilder sb, CGroupData g)
    {
        sb.Append('{');
        Field(sb, "groupId", g.groupId, first: true);
        Field(sb, "groupHead", g.groupHead);
        Field(sb, "groupName", g.groupName);
        Field(sb, "allianceShort", g.allianceShort);
        Number(sb, "groupType", g.groupType);
        Number(sb, "lastUpdateTime", g.lastUpdateTime);
        Flag(sb, "quit", g.quit);
        Flag(sb, "overdue", g.overdue);
        Number(sb, "order", g.order);
        Number(sb, "newNum", g.newNum);
        sb.Append(",\"playerIdList\":");
        WriteArray(sb, g.playerIdList, Player);
        sb.Append(",\"messageList\":");
        WriteArray(sb, g.messageList, Message);
        sb.Append('}');
    }

    private static void Player(StringBuilder sb, CPlayerData p)
    {
        sb.Append("{\"playerId\":").Append(p.playerId.ToString(CultureInfo.InvariantCulture));
        Field(sb, "playerName", p.playerName);
        Field(sb, "playerHead", p.playerHead);
        Field(sb, "shortName", p.shortName);
        Number(sb, "vip", p.vip);
        Number(sb, "yk", p.yk);
        sb.Append('}');
    }

    private static void Message(StringBuilder sb, CMessageData m)
    {
        sb.Append('{');
        Field(sb, "groupId", m.groupId, first: true);
        Number(sb, "rowNum", m.rowNum);
        Field(sb, "originalMessage", m.originalMessage);
        Field(sb, "message", m.message);
        Number(sb, "lastUpdateTime", m.lastUpdateTime);
        Number(sb, "reportId", m.reportId);
        sb.Append(",\"player\":");
        if (m.player == null)
        {
            sb.Append("null");
        }
        else
        {
            Player(sb, m.player);
        }
        Number(sb, "messageType", m.messageType);
        Field(sb, "position", m.position);
        sb.Append('}');
    }

    private static void WriteArray<T>(StringBuilder sb, T?[]? items, Action<StringBuilder, T> write) where T : class
    {
        if (items == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append('[');
        for (var i = 0; i < items.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            if (items[i] is { } item)
            {
                write(sb, item);
            }
            else
            {
                sb.Append("null");
            }
        }
        sb.Append(']');
    }

    private static void Field(StringBuilder sb, string key, string? value, bool first = false)
    {
        sb.Append(first ? "\"" : ",\"").Append(key).Append("\":");
        if (value == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < ' ' || LoneSurrogate(value, i))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                        if (char.IsHighSurrogate(c))
                        {
                            sb.Append(value[++i]);
                        }
                    }
                    break;
            }
        }
        sb.Append('"');
    }

    private static bool LoneSurrogate(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]) : char.IsLowSurrogate(s[i]);

    private static void Number(StringBuilder sb, string key, long value) =>
        sb.Append(",\"").Append(key).Append("\":").Append(value.ToString(CultureInfo.InvariantCulture));

    private static void Flag(StringBuilder sb, string key, bool value) =>
        sb.Append(",\"").Append(key).Append("\":").Append(value ? "true" : "false");
}
