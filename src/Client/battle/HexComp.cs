using System.Numerics;
using Vorn.Engine;

/// <summary>The place of a hexagonal tile object; the battle board writes it as (row, column).</summary>
public class HexComp : Component
{
    public Vector2 HexPosition;
}
