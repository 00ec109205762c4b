/*
 * Holds one order skill as four independent values without validation. The id and type start at 0
 * and the two texts at null until something fills them.
 */
namespace Vorn.Game.Data;

/// <summary>An order skill: id, name, type and picture.</summary>
public class OrderSkillProto
{
    private int skillID;
    private string? skillName;
    private byte skillType;
    private string? artRes;

    public int SkillID
    {
        get => skillID;
        set => skillID = value;
    }

    public string? SkillName
    {
        get => skillName;
        set => skillName = value;
    }

    /// <summary>
    /// A byte, so a wider integer needs an explicit cast, which in an unchecked context wraps 256
    /// to 0.
    /// </summary>
    public byte SkillType
    {
        get => skillType;
        set => skillType = value;
    }

    public string? ArtRes
    {
        get => artRes;
        set => artRes = value;
    }
}
