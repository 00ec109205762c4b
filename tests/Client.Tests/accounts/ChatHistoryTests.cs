/*
 * Checks how the chat model is saved to and loaded from a player's history file, through Lua
 * scripts and through direct calls. ChatJson turns the static chatData into JSON and back, and
 * ChatRecord reads and writes the file that the player id names. The constructor resets the shared
 * statics, registers the script bindings and sets player 12, so FilePath points at that player's
 * file. Tests then put a model or a file in place, save or load, and compare the exact text, the
 * model, or the folder's listing. A file that fails to load is expected again under the same name
 * with ".bad" added.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vorn.Engine;
using Vorn.Game.Data;
using Vorn.Lua;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The chat history file as the scripts use it: real Lua, real files in a temporary data folder.</summary>
public sealed class ChatHistoryTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly LuaState _lua;

    /// <summary>
    /// PlayerInfo and chatData are static and outlive a test, so they are reset before the id is
    /// set. The data folder is made here because several tests write a file into it before the
    /// client saves anything.
    /// </summary>
    public ChatHistoryTests()
    {
        PlayerInfo.ResetForTests();
        ChatJson.chatData = null;
        Directory.CreateDirectory(_engine.DataPath);
        _lua = new LuaState(new LuaStateOptions { Log = _engine.Host.Log });
        foreach (var list in ScriptBindings.All())
        {
            _lua.Register(list);
        }
        PlayerInfo.Instance.PlayerId = 12;
    }

    /// <summary>
    /// The Lua state goes before the engine, whose log it was given.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        ChatJson.chatData = null;
        PlayerInfo.ResetForTests();
        _engine.Dispose();
    }

    /// <summary>
    /// The 12 must match the PlayerId set in the constructor.
    /// </summary>
    private string FilePath => Path.Combine(_engine.DataPath, "chat_record12.json");

    /// <summary>
    /// Gives the chunk's first result as text. Without one it gives "nil: " and the warnings and
    /// errors logged so far, so that a failed comparison shows the script's own error.
    /// </summary>
    private string Lua(string code) => _lua.DoString(code)?.FirstOrDefault()?.ToString() ?? "nil: " + string.Join(" / ", _engine.Lines.Where(l => l.Type != LogType.Log).Select(l => l.Text));

    /// <summary>
    /// Lists everything in the folder, sorted, so a leftover temporary or ".bad" file breaks a
    /// comparison.
    /// </summary>
    private string[] Listing() => Directory.GetFileSystemEntries(_engine.DataPath).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_model_with_an_unfilled_slot_saves_null_there_and_loads_back_a_default_record()
    {
        // Slots count from 0, also from Lua. The player list has two slots: adding at 2 is out of
        // range and has no effect, adding at 1 fills the second, and slot 0 stays empty.
        Lua("""
            local d = ChatData.Create() d:InitData(1)
            local g = CGroupData.Create() g.groupId = 'g1' g.groupType = 2 g.order = 7 g.quit = true
            g:InitPlayerData(2)
            local p = CPlayerData.Create() p.playerId = 99 p.playerName = 'Ann' p.vip = 3
            g:AddPlayerData(p, 2)
            g:AddPlayerData(p, 1)
            g:InitMessageData(1)
            local m = CMessageData.Create() m:InitData() m.message = 'hi' m.rowNum = 4
            g:AddMessageData(m, 0)
            d:AddData(g, 0)
            ChatJson.chatData = d
            ChatJson.ToJson()
            """);
        // The text is compared whole, so a changed field order, a dropped null or a changed
        // default breaks it. The message's player is a record of defaults although the script did
        // not set one.
        Assert.Equal(
            "{\"CHAT_JSON\":[{\"groupId\":\"g1\",\"groupHead\":null,\"groupName\":null,\"allianceShort\":null,\"groupType\":2,"
            + "\"lastUpdateTime\":0,\"quit\":true,\"overdue\":false,\"order\":7,\"newNum\":0,\"playerIdList\":[null,"
            + "{\"playerId\":99,\"playerName\":\"Ann\",\"playerHead\":null,\"shortName\":null,\"vip\":3,\"yk\":0}],"
            + "\"messageList\":[{\"groupId\":null,\"rowNum\":4,\"originalMessage\":null,\"message\":\"hi\",\"lastUpdateTime\":0,"
            + "\"reportId\":0,\"player\":{\"playerId\":0,\"playerName\":null,\"playerHead\":null,\"shortName\":null,\"vip\":0,\"yk\":0},"
            + "\"messageType\":0,\"position\":null}]}]}",
            File.ReadAllText(FilePath));
        Assert.Equal(["chat_record12.json"], Listing());

        // The model is cleared first, so what is found afterwards came from the file. The count is
        // returned right after the call, which shows that the callback has already run, once, when
        // ParseJson returns.
        Assert.Equal("1", Lua("""
            ChatJson.chatData = nil
            local calls = 0
            ChatJson.ParseJson(function() calls = calls + 1 end)
            return calls
            """));
        var g = ChatJson.chatData!.CHAT_JSON!.Single()!;
        Assert.Equal(("g1", 2, 7L, true), (g.groupId, g.groupType, g.order, g.quit));
        // The null saved for slot 0 comes back as a record with id 0 and no name, so a loaded list
        // has no holes here.
        Assert.Equal([(0L, null), (99L, "Ann")], g.playerIdList!.Select(p => (p!.playerId, p.playerName)));
        Assert.Equal(("hi", 4, 0), (g.messageList![0]!.message, g.messageList[0]!.rowNum, g.messageList[0]!.player!.vip));
    }

    [Fact]
    public void A_first_load_without_a_file_completes_once_and_the_next_save_writes_null()
    {
        // With no file the callback still runs, so a script waiting for it goes on, and chatData
        // is nil.
        Assert.Equal("1 true", Lua("""
            local calls = 0
            ChatJson.ParseJson(function() calls = calls + 1 end)
            return calls .. ' ' .. tostring(ChatJson.chatData == nil)
            """));
        Assert.Contains(_engine.Lines, l => l.Type == LogType.Error && l.Text == ChatJson.LoadFailedLine);
        ChatJson.ToJson();
        Assert.Equal("null", File.ReadAllText(FilePath));
        // A model is put in place first, so the null that follows shows that loading replaces it.
        // The text "null" is a valid history and is not set aside as broken; a null callback is
        // accepted.
        ChatJson.chatData = new ChatData();
        ChatJson.ParseJson(null);
        Assert.Null(ChatJson.chatData);
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    /// <summary>
    /// An order that is no number becomes 0 and the load goes on, while a newNum of "five" fails
    /// it; the text "5" counts as 5. Line breaks and indents are accepted. The last three rows fail
    /// for a missing "]}" at the end, for an array as the root, and for a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{\"CHAT_JSON\":[{\"groupId\":\"a\",\"order\":\"soon\",\"newNum\":\"5\"}]}", true, 0L, 5)]
    [InlineData("{\"CHAT_JSON\":[{\"groupId\":\"a\",\"order\":3,\"newNum\":\"five\"}]}", false, 0L, 0)]
    [InlineData("{\n  \"CHAT_JSON\": [\n    {\n      \"groupId\": \"a\",\n      \"order\": 3,\n      \"newNum\": 2\n    }\n  ]\n}\n", true, 3L, 2)]
    [InlineData("{\"CHAT_JSON\":[{\"groupId\":\"a\",\"quit\":\"TRUE\",\"order\":1,\"newNum\":1}", false, 0L, 0)]
    [InlineData("[1,2]", false, 0L, 0)]
    [InlineData("{\"CHAT_JSON\":[{\"groupId\":\"a\",\"groupId\":\"b\"}]}", false, 0L, 0)]
    public void Field_texts_that_do_not_parse_fail_the_whole_load_except_the_order(string file, bool loads, long order, int newNum)
    {
        File.WriteAllText(FilePath, file);
        ChatJson.ParseJson(null);
        Assert.Equal(loads, ChatJson.chatData != null);
        if (loads)
        {
            var group = ChatJson.chatData!.CHAT_JSON![0]!;
            Assert.Equal(("a", order, newNum), (group.groupId, group.order, group.newNum));
        }
        else
        {
            // The broken history is kept aside before a save replaces it.
            Assert.Equal(file, File.ReadAllText(FilePath + ".bad"));
            ChatJson.ToJson();
            Assert.Equal("null", File.ReadAllText(FilePath));
            Assert.Equal(file, File.ReadAllText(FilePath + ".bad"));
        }
    }

    [Fact]
    public void ReadBoolean_takes_only_the_exact_text_true_while_GetBoolean_ignores_case()
    {
        // The readers take a key and then the names of nested keys: "a" with ["b"] reaches the
        // text "True", and an empty list reads the key itself.
        var node = JsonNode.Parse("{\"a\":{\"b\":\"True\"},\"n\":null,\"t\":true}")!.AsObject();
        Assert.False((bool)ChatJson.ReadBoolean(node, "a", ["b"]).data!);
        Assert.True(ChatJson.ReadString(node, "a", ["b"]).GetBoolean());
        Assert.True((bool)ChatJson.ReadBoolean(node, "t", []).data!);
        // A JSON null, a missing key and a text that is no integer are alike reported as having no
        // data.
        Assert.False(ChatJson.ReadString(node, "n", []).HasData());
        Assert.False(ChatJson.ReadString(node, "a", ["c"]).HasData());
        Assert.False(ChatJson.ReadInt(node, "a", ["b"]).HasData());
    }

    [Fact]
    public void Control_characters_quotes_backslashes_and_other_text_round_trip_through_valid_json()
    {
        var texts = new[] { "a\u0001b", "\u001f", "\"quoted\" \\ back", "tab\tline\nfeed\r\b\f", "Grüße 你好 🙂", "lone \ud800 high" };
        var model = new ChatData();
        model.InitData(1);
        var group = new CGroupData();
        group.InitMessageData(texts.Length);
        for (var i = 0; i < texts.Length; i++)
        {
            group.AddMessageData(new CMessageData { message = texts[i] }, i);
        }
        model.AddData(group, 0);
        ChatJson.chatData = model;
        ChatJson.ToJson();

        var written = File.ReadAllText(FilePath);
        Assert.Contains("a\\u0001b", written);
        Assert.Contains("\\u001f", written);
        Assert.Contains("\\ud800", written);
        Assert.Contains("Grüße 你好 🙂", written);
        // Covers line breaks too, so the file is a single line.
        Assert.DoesNotContain(written, c => c < ' ');
        // 0xEF is the first byte of a UTF-8 byte order mark. ReadAllText would swallow the mark
        // silently, so the raw bytes are checked.
        Assert.NotEqual(0xEF, File.ReadAllBytes(FilePath)[0]);
        // The parse itself is the check: it throws on invalid JSON, and the document is not needed
        // further.
        using (JsonDocument.Parse(File.ReadAllBytes(FilePath)))
        {
        }

        ChatJson.ParseJson(null);
        Assert.Equal(texts, ChatJson.chatData!.CHAT_JSON![0]!.messageList!.Select(m => m!.message));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_history_whole()
    {
        File.WriteAllText(FilePath, "{\"CHAT_JSON\":[]}");
        // The temporary file cannot be made: a folder holds its name.
        Directory.CreateDirectory(FilePath + ".tmp");
        // The new text goes to the ".tmp" name first, so a failure there has not touched the old
        // file. The failure is logged and does not reach the caller as an exception.
        ChatRecord.Write("12", "{\"CHAT_JSON\":null}");
        Assert.Equal("{\"CHAT_JSON\":[]}", File.ReadAllText(FilePath));
        Assert.Contains(_engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("was not saved"));
    }

    [Fact]
    public void A_file_over_16_MiB_is_refused_and_kept_aside()
    {
        using (var big = File.Create(FilePath))
        {
            // SetLength gives the size, one byte over the limit, without the test writing any
            // content.
            big.SetLength(ChatRecord.MaxFileBytes + 1);
        }
        // The start value tells a callback that brought null from one that did not run.
        string? got = "unset";
        ChatRecord.Read("12", t => got = t);
        Assert.Null(got);
        Assert.Equal(ChatRecord.MaxFileBytes + 1, new FileInfo(FilePath + ".bad").Length);
    }

    /// <summary>
    /// Accepted ids are those that fit a signed 64-bit number: 9223372036854775807 is its largest,
    /// and one more is refused. Full-width digits are refused although Unicode counts them as
    /// digits, and so are texts that would act as a path.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("-5", true)]
    [InlineData("9223372036854775807", true)]
    [InlineData("", false)]
    [InlineData("1/2", false)]
    [InlineData("..", false)]
    [InlineData("12a", false)]
    [InlineData("１２", false)]
    [InlineData("12345678901234567890", false)]
    [InlineData("9223372036854775808", false)]
    public void Only_whole_numbers_name_a_history_file_and_nothing_is_written_elsewhere(string playerId, bool taken)
    {
        var parent = Directory.GetParent(_engine.DataPath)!.FullName;
        // Taken before the write and compared at the end, so a file that escaped into the parent
        // folder would be noticed.
        var around = Directory.GetFileSystemEntries(parent, "chat_record*", SearchOption.TopDirectoryOnly);
        ChatRecord.Write(playerId, "{}");
        var read = "unset";
        ChatRecord.Read(playerId, t => read = t);
        if (taken)
        {
            Assert.Equal([$"chat_record{playerId}.json"], Listing());
            Assert.Equal("{}", read);
        }
        else
        {
            Assert.Empty(Listing());
            Assert.Null(read);
            Assert.Contains(_engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("player id"));
        }
        Assert.Equal(around, Directory.GetFileSystemEntries(parent, "chat_record*", SearchOption.TopDirectoryOnly));
    }
}
