using Vorn.Game;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The line of a march from its start to its end (or the meeting point): the art and colour by the owner's
/// relation, the texture's scroll speed by the march speed.
/// </summary>
public class PawnLineGO : PawnLineParentGo
{
    public const string ArtFolder = "ArtResources/Models/others/MarchLine/Prefab/";

    /// <summary>The march speed whose texture scrolls at the template's own rate.</summary>
    public const double UnitSpeed = 0.0336;

    public static readonly Vector4 color255 = new(0.8f, 0.8f, 0.8f, 1);
    public static readonly Vector4 color0 = new(0.2f, 0.8f, 0, 1);
    public static readonly Vector4 color1 = new(0, 0.6f, 1, 1);
    public static readonly Vector4 color2 = new(0.4f, 0.8f, 1, 1);
    public static readonly Vector4 color4 = new(1, 0, 0, 1);

    public LineRenderer? line;
    public LinePoint point0;
    public LinePoint point1;

    public override string GetArt()
    {
        var record = lineObject?.lineBase;
        if (record == null || record.isEnemy == 1)
        {
            return ArtFolder + "LineRender";
        }
        return ArtFolder + record.roleRelationType switch
        {
            3 => "LineRender3",
            4 => "LineRender2",
            _ => "LineRender",
        };
    }

    public override string GetName() => "PawnLine_" + LineIdText;

    public override Transform? GetParent() => lineObject?.logic.logic.pawnLineParent;

    /// <summary>The colour of a relation's own lines; white for a relation without one.</summary>
    public static Vector4 RelationColor(byte relation) => relation switch
    {
        255 => color255,
        0 => color0,
        1 => color1,
        2 => color2,
        _ => Vector4.One,
    };

    /// <summary>Whether the line takes its colour and scroll speed from the record (friendly and enemy relations keep the template's).</summary>
    public static bool Coloured(PawnLineBase record) => record.isEnemy == 1 || record.roleRelationType is 255 or 0 or 1 or 2;

    /// <summary>Colour and scroll speed from the record, once the object is there.</summary>
    public void Refresh()
    {
        if (gameObject is not { IsDestroyed: false } go || lineObject?.lineBase is not { } record || !Coloured(record))
        {
            return;
        }
        if (go.GetComponent<Renderer>() is { } renderer)
        {
            renderer.material ??= new Material();
            renderer.material.color = record.isEnemy == 1 ? color4 : RelationColor(record.roleRelationType);
        }
        if (go.GetComponent<AnimatedUVs>() is { } scroll)
        {
            scroll.Speed = (float)record.speed / (float)UnitSpeed;
        }
    }

    public override void SetGameObject()
    {
        if (gameObject is not { } go || lineObject is not { } owner)
        {
            return;
        }
        Dress(go, Vector3.Zero);
        Refresh();
        line = go.GetComponent<LineRenderer>();
        if (line != null)
        {
            var begin = owner.beginPosition;
            var end = owner.HasMetVolley() ? owner.volleyPos : owner.endPosition;
            point0 = new LinePoint(new Vector3(begin.X, 0.3f, begin.Z), 0.2f, Vector4.Zero, false);
            point1 = new LinePoint(new Vector3(end.X, 0.3f, end.Z), 0.2f, Vector4.Zero, false);
            line.ClearPoints();
            line.SetPoint(0, point0);
            line.SetPoint(1, point1);
            line.SetDirty();
        }
        else
        {
            VGLog.Error("march line template " + art + " has no line component");
        }
        complate?.Invoke();
    }
}
