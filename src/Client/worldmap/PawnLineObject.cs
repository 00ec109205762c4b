using Vorn.Game;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// One march on the map: its own copy of the record, laid out from the cells' positions into a line, a team
/// that walks it toward the end at the speed that arrives when the remaining time runs out, and for an
/// interception that met its target a cross at the meeting point.
/// </summary>
public class PawnLineObject
{
    public PawnLineBase lineBase;
    public PawnTeamGO? pawnTeamGo;
    public PawnLineGO? pawnLineGo;
    public PawnVolleyGo? pawnVolleyGo;
    public WorldPool worldPool;
    public MapLogic logic;
    public Vector3 beginPosition;
    public Vector3 endPosition;
    public bool delete;
    public Vector3 teamPosition;

    /// <summary>World units per second toward <see cref="endPosition"/>; never negative, infinite or NaN.</summary>
    public float teamMoveSpeed;
    public GameObject? teamTempGo;
    public Vector3 volleyPos;

    public PawnLineObject(MapLogic logic, PawnLineBase record)
    {
        this.logic = logic;
        worldPool = logic.worldPool;
        lineBase = record;
    }

    private long Id => lineBase.id;

    /// <summary>Lays the line out from its record: ends, interception mark, team, line.</summary>
    public void Set()
    {
        beginPosition = logic.GetHexPosition(lineBase.beginMapId);
        endPosition = logic.GetHexPosition(lineBase.endMapId);
        DrawVolleyMark();
        if (HasMetVolley())
        {
            endPosition = volleyPos;
        }
        DrawTeam();
        DrawLine();
    }

    /// <summary>An interception, not on its way back, that has met its target, whose line is known.</summary>
    public bool HasMetVolley() => lineBase is { teamType: 1, isVolleySucceed: 1, isReturn: 0 } && logic.pawnLineDic.ContainsKey(lineBase.volleyId);

    private void DrawVolleyMark()
    {
        if (lineBase is { teamType: 1, isVolleySucceed: 1 } && lineBase.isReturn != 1 && logic.GetPawnLine(lineBase.volleyId) is { } target)
        {
            // The meeting point stays where it was first put.
            if (pawnVolleyGo is { isRecycle: false })
            {
                return;
            }
            volleyPos = GetVolleyPosition(target);
            pawnVolleyGo = new PawnVolleyGo { position = volleyPos };
            pawnVolleyGo.Init(this);
            pawnVolleyGo.CreateGameObject(null);
            return;
        }
        pawnVolleyGo?.Recycle();
        pawnVolleyGo = null;
    }

    /// <summary>
    /// On the target's way, this line's interception length back from the target's end. With the target's
    /// team already on its end the way is the target's from its start.
    /// </summary>
    public Vector3 GetVolleyPosition(PawnLineObject target)
    {
        var d = Vector3.Distance(target.beginPosition, target.endPosition);
        var way = target.endPosition - target.teamPosition;
        if (way.LengthSquared() < 1e-12f)
        {
            way = target.endPosition - target.beginPosition;
        }
        if (way.LengthSquared() < 1e-12f || target.lineBase.totalLength == 0)
        {
            return target.endPosition;
        }
        var u = Vector3.Normalize(way);
        var back = lineBase.volleyLength / target.lineBase.totalLength * d;
        return target.endPosition - u * (float)back;
    }

    /// <summary>Where the record puts the team: along the way by the share of the length already gone.</summary>
    public Vector3 GetTeamPosition()
    {
        if (lineBase.totalLength == 0)
        {
            return beginPosition;
        }
        var f = 1 - lineBase.remainLength / lineBase.totalLength;
        return new Vector3(
            (float)(beginPosition.X + f * (endPosition.X - beginPosition.X)),
            endPosition.Y,
            (float)(beginPosition.Z + f * (endPosition.Z - beginPosition.Z)));
    }

    /// <summary>The speed that covers a distance in the remaining time; with no time left, at once (the next frame).</summary>
    public static float SpeedFor(float distance, long remainTime)
    {
        if (remainTime <= 0)
        {
            return float.MaxValue;
        }
        var speed = distance / (remainTime / 1000.0);
        return double.IsFinite(speed) && speed > 0 ? (float)Math.Min(speed, float.MaxValue) : 0f;
    }

    private void DrawTeam()
    {
        if (teamTempGo is not { IsDestroyed: false })
        {
            teamTempGo = new GameObject("TeamTempGo_" + Id);
            if (logic.logic.otherParent is { } other)
            {
                teamTempGo.transform.SetParent(other, true);
            }
        }
        teamTempGo.transform.position = endPosition;
        teamPosition = GetTeamPosition();
        if (pawnTeamGo == null)
        {
            teamMoveSpeed = SpeedFor(Vector3.Distance(teamPosition, endPosition), lineBase.remainTime);
            pawnTeamGo = new PawnTeamGO();
            pawnTeamGo.Init(this);
            var team = pawnTeamGo;
            pawnTeamGo.CreateGameObject(() => logic.logic.Scripts.ToolsCreatedPawnLineTeam(Id, team.GetGameObject()));
            return;
        }
        // The team goes on from where it is, at the speed that now brings it to the end in time.
        var go = pawnTeamGo.GetGameObject();
        teamMoveSpeed = go == null ? 0f : SpeedFor(Vector3.Distance(go.transform.position, endPosition), lineBase.remainTime);
        logic.logic.Scripts.ToolsCreatedPawnLineTeam(Id, go);
    }

    private void DrawLine()
    {
        if (pawnLineGo != null)
        {
            pawnLineGo.Refresh();
            return;
        }
        pawnLineGo = new PawnLineGO();
        pawnLineGo.Init(this);
        pawnLineGo.CreateGameObject(null);
    }

    /// <summary>The frame's step of the team toward the end; it stops there.</summary>
    public void MoveTeam(float frameTime)
    {
        if (pawnTeamGo?.GetGameObject() is not { } go)
        {
            return;
        }
        var step = teamMoveSpeed * frameTime;
        go.transform.position = VectorMath.MoveTowards(go.transform.position, endPosition, float.IsFinite(step) ? step : float.MaxValue);
    }

    /// <summary>Gives every object back and marks the line deleted; the cache drops it at its next step.</summary>
    public void Release()
    {
        pawnTeamGo?.Recycle();
        if (teamTempGo is { IsDestroyed: false } temp)
        {
            temp.transform.SetParent(null);
            GameObject.Destroy(temp);
        }
        teamTempGo = null;
        pawnLineGo?.Recycle();
        pawnVolleyGo?.Recycle();
        delete = true;
    }

    public override string ToString() => "PawnLineObject " + lineBase;
}
