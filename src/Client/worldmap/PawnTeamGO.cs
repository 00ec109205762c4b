using Vorn.Engine;

/// <summary>The marching team's model, named so that a tap on it finds its line; it faces the line's end.</summary>
public class PawnTeamGO : PawnLineParentGo
{
    public const string NamePrefix = "PawnLineTeam";

    public override string GetArt() => lineObject?.lineBase.art ?? string.Empty;

    public override string GetName() => NamePrefix + "@" + LineIdText;

    public override Transform? GetParent() => lineObject?.logic.logic.regionLineParent;

    public override void SetGameObject()
    {
        if (gameObject is not { } go || lineObject is not { } line)
        {
            return;
        }
        Dress(go, line.teamPosition);
        if (line.teamTempGo is { IsDestroyed: false } target)
        {
            go.transform.LookAt(target.transform.position);
        }
        complate?.Invoke();
    }

    /// <summary>The team's scene object while it is loaded and alive; none before, after recycling or once destroyed.</summary>
    public GameObject? GetGameObject() => isLoadDone && !isRecycle && gameObject is { IsDestroyed: false } go ? go : null;
}
