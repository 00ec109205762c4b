using System.Globalization;
using Vorn.Engine;

/// <summary>
/// The model of the object standing on a cell: named by its kind, "@" and the map id (the picking key of the
/// cell), hung under its kind's layer, and telling the cell when it is there so the marks can follow its offsets.
/// </summary>
public class LandBaseGo : LandGo
{
    private LandObject? Record => land?.landObject;

    public override string GetArt() => Record?.art ?? string.Empty;

    public override string GetName() => ModelName(Record?.landObjType ?? LandObjectType.None, land?.MapId ?? 0);

    public static string ModelName(LandObjectType kind, int mapId) => kind + "@" + mapId.ToString(CultureInfo.InvariantCulture);

    public override Transform? GetParent()
    {
        var world = Layers;
        return Record?.landObjType switch
        {
            LandObjectType.City => world?.cityParent,
            LandObjectType.Monster or LandObjectType.InvasionMonster => world?.monsterParent,
            LandObjectType.Alliance => world?.allianceParent,
            LandObjectType.Mines => world?.minesParent,
            LandObjectType.AllianceNpc => world?.allianceNpcParent,
            _ => null,
        };
    }

    public override void SetGameObject()
    {
        if (gameObject is not { } go)
        {
            return;
        }
        go.SetActive(true);
        CheckAutoDestory();
        go.name = GetName();
        go.transform.position = CellPosition;
        if (GetParent() is { } layer)
        {
            go.transform.SetParent(layer, true);
        }
        land?.LoadBaseGoFinished();
    }

    /// <summary>The model's mark offsets; none before the model has arrived.</summary>
    public LandComponent? GetComponent() => gameObject?.GetComponent<LandComponent>();

    /// <summary>An alliance hunt monster's new state; the model's animations come with the models.</summary>
    public void SetAllianceHuntState(byte state)
    {
    }
}
