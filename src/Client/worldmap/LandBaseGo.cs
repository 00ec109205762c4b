using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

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
        DressByKind(go);
    }

    public const string FlagPath = "alliance_flag/alliance_flag_loading";

    public const string BigResource = "bigresource";

    public const string WaterEffect = "water_effect";

    public static readonly UIColor MinesPublicColor = new(236, 236, 236, 255);

    public static readonly UIColor MinesCoolingColor = new(100, 100, 100, 255);

    /// <summary>The alliance flag picture held, counted once by the picture loader for this object.</summary>
    public UITexture? flagTexture;

    // The flag renderer whose own picture the held one covers, and that picture, put back on recycling so a
    // pooled flag model never shows another alliance's flag.
    private Material? _flagMaterial;
    private UITexture? _ownFlagTexture;

    // Bumped by every flag load, recycle and destruction: an answer for an older one is given back unused.
    private int _flagLoad;

    private void DressByKind(GameObject go)
    {
        switch (Record)
        {
            case LandObjectMonster or LandObjectAllianceNpc or LandObjectInvasionMonster:
                go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, go.Host.Random.Range(0, 360) * MathF.PI / 180f);
                go.transform.localScale = (poolItem?.initialScale ?? Vector3.One) * 1.3f;
                var controller = go.GetComponent<LandObjectAnimationController>() ?? go.AddComponent<LandObjectAnimationController>();
                controller.ResetForReuse();
                if (Record is LandObjectAllianceNpc npc)
                {
                    controller.PlayAllianceHunt(npc.state);
                }
                else
                {
                    controller.PlayIdel();
                }
                break;
            case LandObjectAlliance alliance:
                LoadFlag(go, alliance);
                break;
            case LandObjectAllianceMines mines:
                if (mines.state == 2)
                {
                    PlayAllianceMinesCooling();
                }
                else if (mines.state is 0 or 1)
                {
                    PlayAllianceMinesPublicAni();
                }
                break;
        }
    }

    private void LoadFlag(GameObject go, LandObjectAlliance record)
    {
        if (record.protoID != LandObject.ALLIANCE_FLAG_1 || go.transform.Find(FlagPath) is not { } flag)
        {
            return;
        }
        var address = Layers?.Scripts.ToolsLoadFlagImage(record.flagTextureArt) ?? string.Empty;
        if (address.Length == 0)
        {
            return;
        }
        ReleaseFlag();
        var load = ++_flagLoad;
        IconLoader.inst.LoadIcon(address, texture =>
        {
            if (load != _flagLoad || gameObject != go || isRecycle || isDestory)
            {
                texture.ReleaseRef();
                return;
            }
            if (flag.gameObject.GetComponent<Renderer>() is not { } renderer)
            {
                texture.ReleaseRef();
                return;
            }
            flagTexture = texture;
            VGLog.Debug("map flag load succeed " + address);
            renderer.material ??= new Material();
            if (_flagMaterial != renderer.material)
            {
                _flagMaterial = renderer.material;
                _ownFlagTexture = renderer.material.mainTexture;
            }
            renderer.material.mainTexture = texture;
        }, null);
    }

    /// <summary>Gives back the held flag's use and puts the model's own flag picture back.</summary>
    private void ReleaseFlag()
    {
        _flagLoad++;
        flagTexture?.ReleaseRef();
        flagTexture = null;
        if (_flagMaterial != null)
        {
            _flagMaterial.mainTexture = _ownFlagTexture;
            _flagMaterial = null;
            _ownFlagTexture = null;
        }
    }

    public override void Recycle()
    {
        ReleaseFlag();
        base.Recycle();
    }

    public override void Destory()
    {
        base.Destory();
        ReleaseFlag();
    }

    public void PlayAllianceMinesPublicAni() => TintBigResource(MinesPublicColor);

    public void PlayAllianceMinesCooling() => TintBigResource(MinesCoolingColor);

    private void TintBigResource(UIColor colour)
    {
        if (gameObject?.transform.Find(BigResource) is not { } big)
        {
            return;
        }
        foreach (var child in big.Children)
        {
            if (child.name != WaterEffect && child.gameObject.GetComponent<MeshRenderer>() is { material: { } material })
            {
                material.color = LandObject.ToVector(colour);
            }
        }
    }

    /// <summary>The model's mark offsets; none before the model has arrived.</summary>
    public LandComponent? GetComponent() => gameObject?.GetComponent<LandComponent>();

    /// <summary>An alliance hunt monster's new state.</summary>
    public void SetAllianceHuntState(byte state)
    {
        if (gameObject != null && Record is LandObjectAllianceNpc
            && gameObject.GetComponent<LandObjectAnimationController>() is { } controller)
        {
            controller.PlayAllianceHunt(state);
        }
    }
}
