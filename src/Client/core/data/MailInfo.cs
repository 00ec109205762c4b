/*
 * Keeps the mail counts and a battle id as plain values; PlayerInfo replaces the whole object on a
 * complete mail reply.
 */
namespace Vorn.Game.Data;

/// <summary>The player's mail counts; the battle id is -1 until the scripts set one.</summary>
public class MailInfo
{
    private int m_nPrivateMail;
    private int m_nReportMail;
    private int m_nSystemMail;
    /// <summary>
    /// PlayerInfo.ReadMailInfo leaves this unset on the new object, so storing a reply brings it
    /// back to -1.
    /// </summary>
    private long currentBattleID = -1;

    public int PrivateMail
    {
        get => m_nPrivateMail;
        set => m_nPrivateMail = value;
    }

    public int ReportMail
    {
        get => m_nReportMail;
        set => m_nReportMail = value;
    }

    public int SystemMail
    {
        get => m_nSystemMail;
        set => m_nSystemMail = value;
    }

    public long CurrentBattleID
    {
        get => currentBattleID;
        set => currentBattleID = value;
    }
}
