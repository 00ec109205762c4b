/*
 * Turns raylib's mouse and keyboard state into calls on the UI root and on the engine's polled
 * pointer state. One Poll call handles one frame: pointer steps come from the script when one is
 * set, else from the mouse, and both routes end in Feed, which keeps the two receivers in step.
 * Keys come from raylib in either case and follow the pointer, so text typed in a frame reaches
 * the root after that frame's clicks.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Mouse and keys as input: the left button is touch 0 of the UI and of the engine's polled pointer state, the
/// wheel scrolls, typed characters go to the focused input.
/// </summary>
internal sealed class UIInputBridge
{
    /// <summary>
    /// NaN is unequal to every number, so the first poll sends a Move even if the mouse rests at
    /// (0, 0).
    /// </summary>
    private Vector2 _last = new(float.NaN);
    private readonly StringBuilder _typed = new();

    /// <summary>Scripted pointer steps that stand in for the mouse, or none for the real mouse.</summary>
    public InputScript? Script { get; set; }

    public void Poll(UIRoot root, PointerState pointer, int frame)
    {
        if (Script != null)
        {
            Replay(root, pointer, Script.At(frame));
        }
        else
        {
            PollMouse(root, pointer);
        }
        PollKeys(root);
    }

    private static void Replay(UIRoot root, PointerState pointer, IReadOnlyList<InputScript.Step> steps)
    {
        foreach (var step in steps)
        {
            Feed(root, pointer, step.Kind, step.Position, step.Steps);
        }
    }

    private void PollMouse(UIRoot root, PointerState pointer)
    {
        var p = Raylib.GetMousePosition();
        // The move goes out before the buttons, so a press is preceded by the pointer's arrival at
        // the same position.
        if (p != _last)
        {
            Feed(root, pointer, InputScript.Kind.Move, p, 0);
            _last = p;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Feed(root, pointer, InputScript.Kind.Down, p, 0);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Feed(root, pointer, InputScript.Kind.Up, p, 0);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Feed(root, pointer, InputScript.Kind.Wheel, p, wheel);
        }
    }

    // The polled state first, so that what the UI's handlers start in this frame sees the same pointer.
    private static void Feed(UIRoot root, PointerState pointer, InputScript.Kind kind, Vector2 p, float steps)
    {
        switch (kind)
        {
            case InputScript.Kind.Down:
                pointer.Down(0, p);
                root.PointerDown(0, p);
                break;
            case InputScript.Kind.Move:
                pointer.Move(0, p);
                root.PointerMove(0, p);
                break;
            case InputScript.Kind.Up:
                pointer.Up(0, p);
                root.PointerUp(0, p);
                break;
            case InputScript.Kind.Wheel:
                // The polled state's Wheel takes no position, so a move sets it first; the root
                // gets the position with the steps.
                pointer.Move(0, p);
                pointer.Wheel(steps);
                root.Wheel(p, steps);
                break;
        }
    }

    private void PollKeys(UIRoot root)
    {
        _typed.Clear();
        // Each call takes one character from raylib's queue and 0 means it is empty, so several
        // characters typed within one frame are kept in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Control characters are left out, and so are surrogates and values past 0x10FFFF, on
            // which ConvertFromUtf32 would throw.
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        if (_typed.Length > 0)
        {
            root.TextEntered(_typed.ToString());
        }
        // Backspace also acts on key repeat, so holding it goes on deleting; the keys below act
        // once per press.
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
