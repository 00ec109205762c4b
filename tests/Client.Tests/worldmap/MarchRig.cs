using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// March lines on a <see cref="CellRig"/>: the line templates carry a line renderer with a grey material and
/// the scroll component, the team template a box collider for taps and the cross is a plain template.
/// </summary>
internal sealed class MarchRig : IDisposable
{
    public static readonly Vector4 TemplateGrey = new(0.5f, 0.5f, 0.5f, 1);

    public MarchRig(bool withView = false)
    {
        Cells = new CellRig(withView);
        foreach (var name in new[] { "LineRender", "LineRender2", "LineRender3" })
        {
            var t = Cells.Template(PawnLineGO.ArtFolder + name);
            t.AddComponent<LineRenderer>().material = new Material { color = TemplateGrey };
            t.AddComponent<AnimatedUVs>();
        }
        Cells.Template("team").AddComponent<BoxCollider>().size = Vector3.One;
    }

    public CellRig Cells { get; }

    public MapLogic Map => Cells.Map;

    /// <summary>An 8009 reply of these records, handled by the world map's switch, and every load delivered.</summary>
    public void Reply(Func<PushWriter, PushWriter> records, int count, int cutShort = 0)
    {
        Cells.World.HandleMessage(records(new PushWriter().Int(count)).Message(8009, cutShort: cutShort));
        Cells.Deliver();
    }

    public void Push(int id, PushWriter body, byte status = 0)
    {
        Cells.World.HandleMessage(body.Message(id, status));
        Cells.Deliver();
    }

    public PawnLineObject Line(long id) => Map.GetPawnLine(id)!;

    public GameObject Team(long id) => Line(id).pawnTeamGo!.GetGameObject()!;

    /// <summary>The frames the cache's step runs in: the world map logic's tick of each engine frame.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Cells.Frames(1);
            Map.Tick(Cells.Engine.Host.Clock.deltaTime);
        }
    }

    public static Vector3 Pos(int mapId) => new HexCellArray(999, 999)[mapId]!.pos;

    public void Dispose() => Cells.Dispose();
}
