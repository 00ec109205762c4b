using System.Diagnostics;
using System.Numerics;
using System.Text;
using Vorn.Engine;
using Vorn.Engine.UI;

// The cost of a scrolling frame of a list: a virtual list of 10 rows against one of 10 000 rows (and, for
// comparison, a plain list of 10 000), each frame scrolling by 37 units, laying out, hit-testing the pointer
// and running the engine's frame. Figures in microseconds a frame, measured in this run.
const int Frames = 4000;
var data = Path.Combine(Path.GetTempPath(), "vorn-uibench-" + Environment.ProcessId);
var host = new EngineHost(new EngineOptions { PersistentDataPath = data });
EngineHost.Current = host;
try
{
    var row = """
        { "name": "bench", "items": [ { "name": "row", "type": "component", "width": 600, "height": 96, "children": [
          { "type": "graph", "name": "bg", "width": 600, "height": 96, "fill": "#203040" },
          { "type": "text", "name": "title", "width": 600, "height": 96, "autoSize": "shrink", "fontSize": 36, "text": "" } ] } ] }
        """;
    host.UI.Packages.AddPackage("bench", new UIMemorySource("bench").With(UIPackage.DescriptionFile, Encoding.UTF8.GetBytes(row)));

    double Measure(int rows, bool isVirtual, out double buildMs)
    {
        var build = Stopwatch.StartNew();
        var list = new UIList { ItemUrl = "pkg://bench/row", LineGap = 4 };
        list.SetSize(600, 250); // two and a half rows in view, so that 10 rows scroll too
        list.ItemRenderer = (i, item) => ((UIComponent)item).GetChild<UITextField>("title")!.Text = "row " + i;
        host.UIRoot.AddChild(list);
        if (isVirtual)
        {
            list.SetVirtual();
        }
        list.NumItems = rows;
        buildMs = build.Elapsed.TotalMilliseconds;
        var pointer = new Vector2(100, 100);
        void Frame()
        {
            if (list.ScrollPosition.Y >= list.ContentHeight - list.Height)
            {
                list.ScrollPosition = Vector2.Zero;
            }
            list.ScrollBy(new Vector2(0, 37));
            host.UIRoot.PointerMove(0, pointer);
            host.Frame();
        }
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            Frame();
        }
        var perFrame = clock.Elapsed.TotalMilliseconds * 1000 / Frames;
        list.Dispose();
        return perFrame;
    }

    Measure(10, true, out _); // a first pass for the JIT, not counted
    var ten = Measure(10, true, out var tenBuild);
    var many = Measure(10_000, true, out var manyBuild);
    var plain = Measure(10_000, false, out var plainBuild);
    Console.WriteLine($"virtual list, 10 rows:        {ten,8:F1} us a scrolling frame (built in {tenBuild:F1} ms)");
    Console.WriteLine($"virtual list, 10 000 rows:    {many,8:F1} us a scrolling frame (built in {manyBuild:F1} ms)  {many / ten:F2} x the 10 rows");
    Console.WriteLine($"plain list, 10 000 rows:      {plain,8:F1} us a scrolling frame (built in {plainBuild:F1} ms)  {plain / ten:F2} x the 10 rows");
}
finally
{
    EngineHost.Reset();
    if (Directory.Exists(data))
    {
        Directory.Delete(data, true);
    }
}
