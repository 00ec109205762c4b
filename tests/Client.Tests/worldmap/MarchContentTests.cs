using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The shipped march templates on the real pool: the lines' strip and scroll, the team's collider, the cross, the guide arrow.</summary>
public sealed class MarchContentTests : IDisposable
{
    private const string Team = "ArtResources/Models/worldmap/March/Prefab/march_tank";

    private readonly CellRig _rig = new();
    private readonly ShippedTemplates _templates;

    public MarchContentTests()
    {
        _templates = new ShippedTemplates(_rig.Rig.Host);
        _rig.Shipped = _templates.Load;
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("LineRender")]
    [InlineData("LineRender2")]
    [InlineData("LineRender3")]
    public void A_line_template_draws_its_arrow_strip_and_scrolls_it_toward_the_end(string name)
    {
        var t = _templates.Load(PawnLineGO.ArtFolder + name)!;
        var line = t.GetComponent<LineRenderer>()!;
        Assert.NotNull(line.texture);
        Assert.True(line.positionCount >= 2);
        Assert.NotNull(line.material);
        // A falling texture offset moves the picture toward higher u, that is from the line's
        // first point to its last.
        Assert.True(t.GetComponent<AnimatedUVs>()!.uvAnimationRate.X < 0);
    }

    [Fact]
    public void A_march_on_the_shipped_templates_shows_its_team_with_a_collider_its_line_and_its_cross()
    {
        var map = _rig.Map;
        // The reply starts with its record count. March 2 names march 1 as its target and has met
        // it, so the target must come first for the cross to be placed.
        var reply = new PushWriter().Int(2).March(1, 500100, 500110, art: Team)
            .March(2, 499105, 500110, art: Team, relation: 1, teamType: 1, volleyId: 1, met: 1, volleyLength: 2);
        _rig.World.HandleMessage(reply.Message(8009));
        _rig.Deliver();
        var team = map.GetPawnLine(1)!.pawnTeamGo!.GetGameObject()!;
        Assert.Same(team, team.GetComponent<BoxCollider>()!.gameObject);
        Assert.Single(map.GetPawnLine(1)!.pawnLineGo!.gameObject!.GetComponent<LineRenderer>()!.GetStrip());
        Assert.NotNull(_rig.Active("volley_2").Single().GetComponent<MeshRenderer>()!.model);
        var arrow = _templates.Load(MapLogic.GuideArrowArt)!;
        Assert.NotNull(arrow.GetComponent<MeshRenderer>()!.model);
        // The tests of the arrow expect a scale of 5 once placed, so the template itself has to be
        // at scale 1.
        Assert.Equal(Vector3.One, arrow.transform.localScale);
    }
}
