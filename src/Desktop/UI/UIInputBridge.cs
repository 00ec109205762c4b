using System.Numerics;
using System.Text;
using Raylib_cs;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>Mouse and keys as UI input: the left button is touch 0, the wheel scrolls, typed characters go to the focused input.</summary>
internal sealed class UIInputBridge
{
    private Vector2 _last = new(float.NaN);
    private readonly StringBuilder _typed = new();

    /// <summary>Scripted pointer steps that stand in for the mouse, or none for the real mouse.</summary>
    public InputScript? Script { get; set; }

    public void Poll(UIRoot root, int frame)
    {
        if (Script != null)
        {
            Replay(root, Script.At(frame));
        }
        else
        {
            PollMouse(root);
        }
        PollKeys(root);
    }

    private static void Replay(UIRoot root, IReadOnlyList<InputScript.Step> steps)
    {
        foreach (var step in steps)
        {
            switch (step.Kind)
            {
                case InputScript.Kind.Down: root.PointerDown(0, step.Position); break;
                case InputScript.Kind.Move: root.PointerMove(0, step.Position); break;
                case InputScript.Kind.Up: root.PointerUp(0, step.Position); break;
                case InputScript.Kind.Wheel: root.Wheel(step.Position, step.Steps); break;
            }
        }
    }

    private void PollMouse(UIRoot root)
    {
        var p = Raylib.GetMousePosition();
        if (p != _last)
        {
            root.PointerMove(0, p);
            _last = p;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            root.PointerDown(0, p);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            root.PointerUp(0, p);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            root.Wheel(p, wheel);
        }
    }

    private void PollKeys(UIRoot root)
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        if (_typed.Length > 0)
        {
            root.TextEntered(_typed.ToString());
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            root.KeyDown(UIKey.Backspace);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            root.KeyDown(UIKey.Enter);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            root.KeyDown(UIKey.Escape);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            root.KeyDown(UIKey.Tab);
        }
    }
}
