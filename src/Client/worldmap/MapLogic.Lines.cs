using Vorn.Game;
using Vorn.Engine;
using Vorn.Net;

/// <summary>
/// The march lines around the centre of the view: asked for with 8009, pushed as new (8003), ended (8004),
/// changed (8005) and sped up (8010), kept by line id and stepped every frame. A released line leaves the
/// dictionary only at the next frame step, so nothing changes the dictionary while it is walked.
/// </summary>
public partial class MapLogic
{
    /// <summary>The records of the 8009 reply being handled; empty between replies.</summary>
    public readonly List<PawnLineBase> pawnLineBaseList = new();

    public readonly Dictionary<long, PawnLineObject> pawnLineDic = new();

    /// <summary>Ids of released lines, each once, dropped at the next frame step.</summary>
    public readonly Dictionary<long, long> deletePawnLineDic = new();

    public static Dictionary<long, PawnLineBase> ConverListToDic(List<PawnLineBase> list)
    {
        var dic = new Dictionary<long, PawnLineBase>(list.Count);
        foreach (var item in list)
        {
            dic.TryAdd(item.id, item);
        }
        return dic;
    }

    /// <summary>The 8009 reply: each record makes its line or lays the known one out again. Lines it does not name stay.</summary>
    public void HandlePawnLine(CNetMessage msg)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        pawnLineBaseList.Clear();
        var n = msg.ReadInt();
        for (var i = 0; i < n && !msg.ReadFailed; i++)
        {
            var record = new PawnLineBase();
            if (!record.ReadFromServer(msg))
            {
                break;
            }
            pawnLineBaseList.Add(record);
        }
        if (msg.ReadFailed)
        {
            VGLog.Error("march line reply " + msg.MessageID + " is cut short after " + pawnLineBaseList.Count + " of " + n
                + " records; those are applied");
        }
        foreach (var record in pawnLineBaseList)
        {
            if (!OnGrid(record.beginMapId) || !OnGrid(record.endMapId))
            {
                VGLog.Error("march line " + record.id + " runs from " + record.beginMapId + " to " + record.endMapId + ", off the grid; skipped");
                continue;
            }
            var line = GetPawnLine(record.id);
            if (line == null || line.delete)
            {
                line = new PawnLineObject(this, record.Copy());
            }
            else
            {
                line.lineBase.CopyFrom(record);
            }
            line.Set();
            AddPawnLine(line);
        }
        pawnLineBaseList.Clear();
    }

    /// <summary>8003: a new march; asked for when either end is cached.</summary>
    public void HandlePushNewPawnLine(CNetMessage msg)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        msg.ReadLong();
        var begin = msg.ReadInt();
        var end = msg.ReadInt();
        if (Whole(msg) && (CacheHaveLand(begin) || CacheHaveLand(end)))
        {
            RequestPawnLine(WorldMapLogic.PawnLineRange);
        }
    }

    /// <summary>8004: a march has ended.</summary>
    public void HandlePushDelPawnLine(CNetMessage msg)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        var id = msg.ReadLong();
        if (Whole(msg))
        {
            DelectPawnLine(id);
        }
    }

    /// <summary>8005: marches have changed; one request when any of them is known.</summary>
    public void HandlePushRefreshPawnLine(CNetMessage msg)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        var n = msg.ReadInt();
        for (var i = 0; i < n; i++)
        {
            var id = msg.ReadLong();
            if (!Whole(msg))
            {
                return;
            }
            if (pawnLineDic.ContainsKey(id))
            {
                RequestPawnLine(WorldMapLogic.PawnLineRange);
                return;
            }
        }
    }

    /// <summary>8010: a speed update; a live line keeps its team's place and takes the new time; the march list hears of it.</summary>
    public void HandleMarchSpeed(CNetMessage msg)
    {
        if (logic.IsShowMiniMap() || msg.MessageStatus != 0)
        {
            return;
        }
        var id = msg.ReadLong();
        var remainLength = msg.ReadDouble();
        var value = msg.ReadLong();
        var remainTime = msg.ReadLong();
        var speed = msg.ReadDouble();
        if (!Whole(msg))
        {
            return;
        }
        // A released line waiting for the frame step would make its objects again and keep them for good.
        if (GetPawnLine(id) is { delete: false } line)
        {
            line.lineBase.remainLength = remainLength;
            line.lineBase.remainTime = remainTime;
            line.lineBase.speed = speed;
            line.Set();
        }
        logic.Scripts.UpdateMarchSpeed(id, value, remainTime);
    }

    public PawnLineObject? GetPawnLine(long id) => pawnLineDic.GetValueOrDefault(id);

    public void AddPawnLine(PawnLineObject line) => pawnLineDic[line.lineBase.id] = line;

    public void DelectPawnLine(long id)
    {
        if (GetPawnLine(id) is { } line)
        {
            line.Release();
            deletePawnLineDic[id] = id;
        }
    }

    /// <summary>Releases the first live line of that team; further lines of the team stay.</summary>
    public void DelectPawnLineWithTeamId(long teamId)
    {
        foreach (var (id, line) in pawnLineDic)
        {
            // A line already released still sits here until the frame step; it is not the team's line any more.
            if (line.lineBase.teamId == teamId && !line.delete)
            {
                line.Release();
                deletePawnLineDic[id] = id;
                return;
            }
        }
    }

    public void RemovePawnLine(long id) => pawnLineDic.Remove(id);

    /// <summary>The frame's step: every loaded team moves, then the released lines leave (unless a new record replaced them).</summary>
    public void PawnLineUpdate()
    {
        var frameTime = EngineHost.Current.Clock.smoothDeltaTime;
        foreach (var line in pawnLineDic.Values)
        {
            line.MoveTeam(frameTime);
        }
        foreach (var id in deletePawnLineDic.Keys)
        {
            if (GetPawnLine(id) is { delete: true })
            {
                RemovePawnLine(id);
            }
        }
        deletePawnLineDic.Clear();
    }

    // Leaving the map or clearing it: every line gives its objects back.
    private void ReleasePawnLines()
    {
        foreach (var (id, line) in pawnLineDic)
        {
            line.Release();
            deletePawnLineDic[id] = id;
        }
    }
}
