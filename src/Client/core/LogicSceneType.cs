namespace Vorn.Game;

/// <summary>Which of the two map views was left last: the city (inside) or the world map (outside).</summary>
public enum LogicSceneType
{
    city_inside = 0,
    city_outside = 1,
}
