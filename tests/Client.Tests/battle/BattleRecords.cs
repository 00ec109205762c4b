using Vorn.Engine;

namespace Vorn.Client.Tests.Battle;

/// <summary>The record fixtures beside the tests, and a board built from a bare cell template.</summary>
internal static class BattleRecords
{
    public const float CellWidth = 1.25f;
    public const float CellDepth = 1.5f;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "battle", "records");

    public static string Text(string name) => File.ReadAllText(Path.Combine(Folder, name));

    public static string Good => Text("good.json");

    public static string Minimal => Text("minimal.json");

    /// <summary>The good record changed by <paramref name="edit"/>.</summary>
    public static string Edit(Action<System.Text.Json.Nodes.JsonObject> edit, string? record = null)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(record ?? Good)!.AsObject();
        edit(json);
        return json.ToJsonString();
    }

    /// <summary>The good record's sides and units with the given rounds (JSON array text).</summary>
    public static string WithRounds(string rounds) => Edit(r => r["rList"] = System.Text.Json.Nodes.JsonNode.Parse(rounds));

    /// <summary>A round of the given number with main steps (JSON array text) and nothing else.</summary>
    public static string Round(string number, string actions = "[]", string after = "[]") =>
        $$"""{ "rNO": "{{number}}", "aList": {{actions}}, "ebaList": [], "eiaList": [], "eaaList": [], "sbaList": [], "saaList": {{after}} }""";

    /// <summary>A board of the given size on a cell template that carries only its place.</summary>
    public static GridManager Board(EngineHost host, int width = 10, int height = 10)
    {
        var cell = new GameObject(host, "Hex");
        cell.AddComponent<HexComp>();
        cell.SetActive(false);
        var board = new GameObject(host, "Board") { tag = GridManager.ObjectTag }.AddComponent<GridManager>();
        board.Hex = cell;
        board.gridWidthInHexes = width;
        board.gridHeightInHexes = height;
        board.hexWidth = CellWidth;
        board.hexHeight = CellDepth;
        board.createGrid();
        return board;
    }

    public static IEnumerable<string> Lines(ClientTestEngine engine, LogType type)
    {
        lock (engine.Lines)
        {
            return engine.Lines.Where(l => l.Type == type).Select(l => l.Text).ToList();
        }
    }
}
