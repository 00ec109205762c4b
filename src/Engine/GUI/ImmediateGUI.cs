using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// The immediate-mode GUI: once a frame, after the UI, the components' OnGUI hooks run in one repaint pass,
/// and what they draw is recorded as <see cref="Commands"/> in screen pixels, for the window to draw (and
/// tests to read). Layout is a single top-down stack; a scroll view keeps only the labels that show in it.
/// No input reaches the GUI.
/// </summary>
public sealed class ImmediateGUI
{
    public const float WindowPadding = 8;
    public const float TitleHeight = 18;
    public const float Spacing = 4;
    public const float ToolbarPadding = 4;
    public const float ToolbarFontSize = GUIStyle.DefaultFontSize;

    private readonly EngineHost _host;
    private readonly List<GUIDrawCommand> _commands = new();
    private readonly List<Area> _areas = new();
    private readonly Dictionary<float, float> _lineHeights = new();

    internal ImmediateGUI(EngineHost host)
    {
        _host = host;
    }

    /// <summary>What the last pass drew, in drawing order.</summary>
    public IReadOnlyList<GUIDrawCommand> Commands => _commands;

    // the two passes' events carry nothing but their type, so one of each serves every frame
    private static readonly Event RepaintEvent = new(EventType.Repaint);
    private static readonly Event LayoutEvent = new(EventType.Layout);

    internal Event CurrentEvent { get; private set; } = LayoutEvent;

    /// <summary>Runs one repaint pass over the components, replacing the recorded commands.</summary>
    internal void Run(IEnumerable<Component> components, int screenWidth, int screenHeight)
    {
        _commands.Clear();
        CurrentEvent = RepaintEvent;
        foreach (var c in components)
        {
            _areas.Clear();
            _areas.Add(new Area { X = 0, Y = 0, Width = screenWidth, Bottom = screenHeight });
            try
            {
                c.OnGUI();
            }
            catch (Exception e)
            {
                _host.Log.Exception(e);
            }
        }
        _areas.Clear();
        CurrentEvent = LayoutEvent;
    }

    /// <summary>Pixels one line of text takes at a size.</summary>
    public float LineHeight(float size)
    {
        if (!_lineHeights.TryGetValue(size, out var h))
        {
            h = MathF.Ceiling(_host.UI.TextMeasurer.GetLineMetrics(null, false, size).LineHeight);
            _lineHeights[size] = h;
        }
        return h;
    }

    internal Rect Window(int id, Rect rect, GUI.WindowFunction func, string title)
    {
        _commands.Add(new GUIDrawCommand(GUIDrawKind.Window, rect, title ?? "", ToolbarFontSize, UIColor.White) { Background = true });
        var depth = _areas.Count;
        var top = WindowPadding + (string.IsNullOrEmpty(title) ? 0 : TitleHeight);
        _areas.Add(new Area { X = rect.x + WindowPadding, Y = rect.y + top, Width = rect.width - 2 * WindowPadding, Bottom = rect.yMax - WindowPadding });
        try
        {
            func(id);
        }
        finally
        {
            // An element left open by the window's content ends with the window.
            while (_areas.Count > depth)
            {
                EndArea();
            }
        }
        return rect;
    }

    internal void Label(Rect position, string text, GUIStyle style) =>
        _commands.Add(new GUIDrawCommand(GUIDrawKind.Label, position, text ?? "", style.ShownSize, style.normal.textColor) { Background = style.normal.background });

    internal void BeginVertical()
    {
        var a = Top;
        _areas.Add(new Area { X = a.X, Y = a.Y, Width = a.Width, Bottom = a.Bottom });
    }

    internal void EndVertical()
    {
        if (_areas.Count > 1 && Top.View == null)
        {
            EndArea();
        }
    }

    internal int Toolbar(int selected, string[] texts)
    {
        var a = Top;
        texts ??= Array.Empty<string>();
        var lines = texts.Length == 0 ? 1 : texts.Max(LineCount);
        var height = lines * LineHeight(ToolbarFontSize) + 2 * ToolbarPadding;
        Place(a, height, new GUIDrawCommand(GUIDrawKind.Toolbar, default, "", ToolbarFontSize, UIColor.White) { Texts = texts, Selected = selected });
        return selected;
    }

    internal Vector2 BeginScrollView(Vector2 position)
    {
        var a = Top;
        var view = new Rect(a.X, a.Y, a.Width, Math.Max(0, a.Bottom - a.Y));
        a.Y = a.Bottom;
        _areas.Add(new Area { X = 0, Y = 0, Width = view.width, Bottom = float.PositiveInfinity, View = view, Position = position });
        return position;
    }

    internal void EndScrollView()
    {
        if (_areas.Count > 1 && Top.View != null)
        {
            EndArea();
        }
    }

    internal void LayoutLabel(string text, GUIStyle style)
    {
        text ??= "";
        var size = style.ShownSize;
        Place(Top, LineCount(text) * LineHeight(size), new GUIDrawCommand(GUIDrawKind.Label, default, text, size, style.normal.textColor) { Background = style.normal.background });
    }

    private Area Top => _areas[^1];

    // Stacks an element at the area's cursor; inside a scroll view it waits for the view's end to be placed.
    private void Place(Area a, float height, GUIDrawCommand command)
    {
        var rect = new Rect(a.X, a.Y, a.Width, height);
        a.Y += height;
        if (a.View != null)
        {
            a.Pending.Add(command with { Rect = rect });
            return;
        }
        a.Y += command.Kind == GUIDrawKind.Toolbar ? Spacing : 0;
        _commands.Add(command with { Rect = rect });
    }

    private void EndArea()
    {
        var a = Top;
        _areas.RemoveAt(_areas.Count - 1);
        if (a.View is not { } view)
        {
            if (_areas.Count > 0)
            {
                Top.Y = Math.Max(Top.Y, a.Y);
            }
            return;
        }
        var content = a.Y;
        var offsetY = Math.Clamp(a.Position.Y, 0, Math.Max(0, content - view.height));
        var offsetX = Math.Max(0, a.Position.X);
        _commands.Add(new GUIDrawCommand(GUIDrawKind.ScrollView, view, "", 0, UIColor.White) { ContentHeight = content, ScrollOffset = offsetY });
        foreach (var c in a.Pending)
        {
            var r = new Rect(view.x + c.Rect.x - offsetX, view.y + c.Rect.y - offsetY, c.Rect.width, c.Rect.height);
            if (r.Overlaps(view))
            {
                _commands.Add(c with { Rect = r, Clip = view });
            }
        }
    }

    private static int LineCount(string text) => text.Count(ch => ch == '\n') + 1;

    private sealed class Area
    {
        public float X;
        public float Y;
        public float Width;
        public float Bottom;
        public Rect? View;
        public Vector2 Position;
        public List<GUIDrawCommand> Pending { get; } = new();
    }
}
