using Vorn.Game;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>
/// What the scripts see of the game: the logic bases (the sub-logic fan-out is theirs alone), the game thread
/// with its two delegate types, the scene logics they reach and the language table.
/// </summary>
public static class GameBindings
{
    public static LuaBindingList List() => new LuaBindingList("game")
        .Add<AFClass>()
        .Add<AFBaseClass>()
        .Add<LogicBase>()
        .Add<GameThread>()
        .Add<GameThread.PublicServerCheckFail>()
        .Add<GameThread.ChangToInitalization>()
        .Add<CityLogic>()
        .Add<WorldMapLogic>()
        .Add<WorldMessage>()
        .Add<BattleLogic>()
        .Add<JunkLogic>()
        .Add<Language>();
}
