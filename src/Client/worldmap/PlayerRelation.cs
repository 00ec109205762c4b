/// <summary>A player's relation to the viewer, as the server sends it in one byte.</summary>
public enum PlayerRelation : byte
{
    Self = 0,
    Same_Alliance = 1,
    Truce = 2,
    Firendly = 3,
    Enemy = 4,
    None = 255,
}
