/*
 * Checks the drawing of Radar, the placement of a model by RTT_Pos and the reading of ModelData
 * from strings. Charts are plain components whose children carry the names Radar.Draw looks up,
 * "p0" onwards for the markers and "graph" for the fill. Failures are expected as logged errors,
 * which Errors reads from the engine's lines, not as exceptions.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The radar chart's markers and fill, and the model placements by page name.</summary>
public sealed class RadarTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Markers start hidden, so a visible one shows that Draw has reached it.
    /// </summary>
    private static UIComponent Chart(int markers, bool graph = true)
    {
        var item = new UIComponent { Name = "radar" };
        for (var i = 0; i < markers; i++)
        {
            item.AddChild(new UIGraph { Name = "p" + i, Visible = false });
        }
        if (graph)
        {
            item.AddChild(new UIGraph { Name = "graph" });
        }
        return item;
    }

    private IEnumerable<string> Errors => _engine.Lines.Where(l => l.Type is LogType.Error).Select(l => l.Text);

    [Fact]
    public void Four_values_of_1_draw_a_square_with_the_markers_on_the_axes()
    {
        var item = Chart(4);
        Radar.Draw(item, 50, new Vector4(1, 0, 0, 1), 0.6f, [1, 1, 1, 1]);
        // With radius 50 the centre is (50, 50), and marker i lies at i * 90 degrees: 50 + 50 *
        // cos and 50 + 50 * sin give (100, 50) for p0 and (50, 100) for p1.
        var expected = new[] { (100f, 50f), (50f, 100f), (0f, 50f), (50f, 0f) };
        for (var i = 0; i < 4; i++)
        {
            var p = item.GetChild("p" + i)!;
            Assert.True(p.Visible);
            Assert.Equal(expected[i].Item1, p.X, 3);
            Assert.Equal(expected[i].Item2, p.Y, 3);
        }
        var graph = item.GetChild<UIGraph>("graph")!;
        Assert.Equal(UIGraphShape.Polygon, graph.Shape);
        Assert.Equal(4, graph.Points.Count);
        // Point 1 of the polygon has Y 50 where marker p1 stands at Y 100, so marker positions
        // cannot be compared with the points directly.
        Assert.Equal(50f, graph.Points[1].Y, 3);
        Assert.Equal(new UIColor(255, 0, 0), graph.FillColor);
        Assert.Equal(0.6f, graph.Alpha);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Two_values_log_and_draw_nothing()
    {
        var item = Chart(2);
        // Fewer than three values are refused before anything is touched: p0 stays hidden and the
        // graph stays empty.
        Radar.Draw(item, 50, Vector4.One, 1, [1, 0.5f]);
        Assert.Contains(Errors, e => e.Contains("draw radar error multiples length < 3"));
        Assert.False(item.GetChild("p0")!.Visible);
        Assert.Equal(UIGraphShape.Empty, item.GetChild<UIGraph>("graph")!.Shape);
    }

    [Fact]
    public void Missing_markers_and_graph_are_logged_and_the_rest_is_drawn()
    {
        var item = Chart(3);
        // Five values meet three markers. The missing p3 and p4 are logged, and p2 is still shown.
        Radar.Draw(item, 10, Vector4.One, 1, [1, 1, 1, 1, 1]);
        Assert.True(item.GetChild("p2")!.Visible);
        Assert.Contains(Errors, e => e.Contains("p4"));
        item.AddChild(new UIGraph { Name = "p3" });
        item.AddChild(new UIGraph { Name = "p4" });
        item.RemoveChild(item.GetChild("graph")!);
        Radar.Draw(item, 10, Vector4.One, 1, [1, 1, 1, 1, 1]);
        Assert.True(item.GetChild("p4")!.Visible);
        Assert.Contains(Errors, e => e.Contains("\"graph\""));
    }

    [Fact]
    public void An_unknown_page_name_puts_the_model_at_one_everywhere()
    {
        var go = new GameObject(_engine.Host, "officer");
        var rtt = go.AddComponent<RTT_Pos>();
        rtt.Data.Add(new ModelData { UIName = "default", Pos = new Vector3(0, -1, 2), Rot = new Vector3(0, 180, 0), Scale = new Vector3(2, 2, 2) });
        // An unknown name does not fall back to the entry called "default"; position, rotation and
        // scale all become one.
        rtt.SetData("UIOther");
        Assert.Equal(Vector3.One, go.transform.position);
        Assert.Equal(Vector3.One, go.transform.localScale);
        var e = go.transform.eulerAngles;
        Assert.Equal(1f, e.X, 3);
        Assert.Equal(1f, e.Y, 3);
        Assert.Equal(1f, e.Z, 3);
        rtt.SetData("default");
        Assert.Equal(new Vector3(0, -1, 2), go.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void A_placement_description_reads_the_same_under_a_decimal_comma()
    {
        var previous = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Under this culture the dot separates groups, so parsing by the current culture would
        // read "0.5" as 5 and "180.25" as 18025.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // After two names come three numbers each for position, rotation and scale.
            var data = ModelData.CreateModelData(["UIOfficerInfo", "officer_01", "0.5", "-1", "2", "0", "180.25", "0", "1", "1", "1"])!;
            Assert.Equal(new Vector3(0.5f, -1, 2), data.Pos);
            Assert.Equal(180.25f, data.Rot.Y);
            // An empty number field makes the whole description null instead of raising an
            // exception.
            Assert.Null(ModelData.CreateModelData(["a", "b", "1", "", "1", "0", "0", "0", "1", "1", "1"]));
        }
        finally
        {
            // Restored even when an assertion fails, so the changed culture does not reach code
            // that runs later.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
