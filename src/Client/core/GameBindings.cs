using Vorn.Game;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>What the scripts see of the game: the game thread, the scene logics they reach and the language table.</summary>
public static class GameBindings
{
    public static LuaBindingList List() => new LuaBindingList("game")
        .Add<GameThread>()
        .Add<CityLogic>()
        .Add<WorldMapLogic>()
        .Add<WorldMessage>()
        .Add<BattleLogic>()
        .Add<JunkLogic>()
        .Add<Language>();
}
