namespace Vorn.TestPeer;

/// <summary>
/// The peer's own writers of the map area reply's records: the ground record of a cell and the object record of
/// each kind, in the layouts the client reads, each branch written only when its flag is set.
/// </summary>
public static class MapRecordWriter
{
    public const int AllianceFlag = 1011;

    /// <summary>A ground record: cover only with physical layer 1, relation and border code only in a territory.</summary>
    public static FrameBuilder Ground(FrameBuilder f, int mapId, short coverId = 0, bool canPlace = true, bool battle = false,
        (byte Relation, byte Border)? territory = null, byte marked = 0)
    {
        f.Int(mapId);
        if (coverId != 0)
        {
            f.Byte(1).Short(coverId);
        }
        else
        {
            f.Byte(0);
        }
        f.Byte((byte)(canPlace ? 1 : 0)).Byte((byte)(battle ? 1 : 0));
        if (territory is { } t)
        {
            f.Byte(1).Byte(t.Relation).Byte(t.Border);
        }
        else
        {
            f.Byte(0);
        }
        return f.Byte(marked);
    }

    /// <summary>The kind byte (or the one given) and the object record of that kind; the miracle's date counts from <paramref name="startMs"/>.</summary>
    public static FrameBuilder Object(FrameBuilder f, WorldMapObject o, long startMs, byte? kindByte = null)
    {
        var kind = o.KindByte;
        f.Byte(kindByte ?? kind);
        var troops = o.Troops > 0;
        switch (kind)
        {
            case 0:
                f.Int(o.MapId).Long(o.Id).Long(o.PlayerId).String(o.Name).Int(o.Level).String(o.ArtOf()).Byte(o.Relation).Byte(o.State)
                    .Byte(o.Destroyed).Byte(o.Shield).Byte(o.Plunder).Byte(o.Spied);
                if (o.AllianceTag is { } tag)
                {
                    f.Byte(1).String(tag);
                }
                else
                {
                    f.Byte(0);
                }
                Troops(f, o, troops);
                break;
            case 1:
            case 7:
                f.Int(o.MapId).Long(o.Id).String(o.Name).Int(o.Level).String(o.ArtOf()).Byte(o.Relation);
                break;
            case 2:
                f.Int(o.MapId).String(o.AllianceTag ?? "").Long(o.Id).Int(o.ProtoId);
                if (o.ProtoId == AllianceFlag)
                {
                    f.String(o.FlagArt);
                }
                f.String(o.BuildName).String(o.ArtOf()).Int(o.Level).Int(o.MaxLevel).Byte(o.Relation).Byte(o.State).Byte(o.Plunder);
                Troops(f, o, troops);
                break;
            case 3:
                f.Int(o.MapId).Long(o.Id).Int(o.ProtoId).Int(o.Level).String(o.Name).String(o.ArtOf());
                if (troops)
                {
                    f.Byte(1).Byte(o.TroopsRelation).Long(o.TroopsId);
                }
                else
                {
                    f.Byte(0);
                }
                break;
            case 4:
                f.Int(o.MapId).Long(o.Id).Int(o.Level).String(o.Name).String(o.ArtOf()).Byte(o.State).Int(o.Point);
                if (!o.Gathering)
                {
                    f.Byte(0);
                    break;
                }
                f.Byte(1).Byte(o.Relation);
                if (!troops)
                {
                    f.Byte(0);
                    break;
                }
                f.Byte(1).Byte(o.TroopsRelation);
                if (o.TroopsRelation == 0)
                {
                    f.Long(o.TroopsId);
                }
                f.Int(o.Troops);
                break;
            case 5:
                f.Int(o.MapId).Long(o.Id).String(o.Name).String(o.ArtOf()).Int(o.Level).Byte(o.State);
                break;
            default:
                f.Int(o.MapId).String(o.Name).String(o.ArtOf()).Long(startMs + o.DateInSeconds * 1000);
                break;
        }
        return f;
    }

    private static void Troops(FrameBuilder f, WorldMapObject o, bool troops)
    {
        if (troops)
        {
            f.Byte(1).Byte(o.TroopsRelation).Int(o.Troops);
        }
        else
        {
            f.Byte(0);
        }
    }
}
