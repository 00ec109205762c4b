/// <summary>An alliance's relation to the viewer's alliance, as the server sends it in one byte.</summary>
public enum AllianceRelation : byte
{
    Self = 0,
    Truce = 1,
    Friendly = 2,
    Enemy = 3,
    None = 255,
}
