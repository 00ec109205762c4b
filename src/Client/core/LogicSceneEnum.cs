namespace Vorn.Game;

/// <summary>The kind of a scene logic; only the scripts read or set it.</summary>
public enum LogicSceneEnum
{
    e_sceneNone = 0,
    e_starTrek = 1,
    e_landBattle = 2,
}
