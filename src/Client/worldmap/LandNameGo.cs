using Vorn.Engine;

/// <summary>The name plate of the object on a cell, placed by the model's name offset.</summary>
public class LandNameGo : LandGo
{
    public const string Art = "namelevel";

    protected override string Prefix => "name_";

    public override string GetArt() => Art;

    public override Transform? GetParent() => Layers?.nameLevelParent;

    public override void SetGameObject()
    {
        DressBeforePlacing(Prefix);
        Refresh();
    }

    public override void SetPosition() => PlaceByModel(this, c => (c.NameOffset, c.NameScale));

    /// <summary>The plate's line of the name.</summary>
    public TextPlate? name_text;

    /// <summary>The plate's line of the level.</summary>
    public TextPlate? level_text;

    /// <summary>Writes the record's name and level into the plate.</summary>
    public virtual void Refresh()
    {
        if (gameObject is not { } go || land?.landObject is not { } record)
        {
            return;
        }
        name_text = go.transform.Find("name_text")?.gameObject.GetComponent<TextPlate>();
        level_text = go.transform.Find("lv_text")?.gameObject.GetComponent<TextPlate>();
        if (name_text != null)
        {
            name_text.text = record.name;
        }
        if (level_text != null)
        {
            level_text.text = record.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The once-a-second step of the miracle's countdown.</summary>
    public virtual void UpdateSecond()
    {
    }

    /// <summary>At the cell plus the model's offset with its scale; left where it is while the model has no offsets.</summary>
    internal static void PlaceByModel(LandGo go, Func<LandComponent, (System.Numerics.Vector3 Offset, System.Numerics.Vector3 Scale)> pick)
    {
        if (go.gameObject is not { } obj || go.land is not { } cell || cell.landBaseGo?.GetComponent() is not { } offsets)
        {
            return;
        }
        var (offset, scale) = pick(offsets);
        obj.transform.position = cell.landPosition + offset;
        obj.transform.localScale = scale;
    }
}
