namespace Vorn.Game.Data;

/// <summary>A portrait (head): its id, picture and whether players may take it.</summary>
public class HeadProto
{
    private string? id;
    private string? art;
    private byte isPlayerHead;

    public string? Id
    {
        get => id;
        set => id = value;
    }

    public string? Art
    {
        get => art;
        set => art = value;
    }

    public byte IsPlayerHead
    {
        get => isPlayerHead;
        set => isPlayerHead = value;
    }
}
