/// <summary>The prototype ids of the resource points.</summary>
public enum MineProtoID
{
    Food = 1,
    Water = 2,
    Wood = 3,
}
