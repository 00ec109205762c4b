/*
 * Checks TypingEffect, which reveals a rich text field by raising VisibleCharacters as engine time
 * passes. Make puts the field on the stage of a new engine, which the caller has to dispose. Each
 * test calls Start, then PrintAll with the seconds per character, and then runs frames. A value of
 * -1 in VisibleCharacters means no limit, so the whole text shows.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>The typing effect on the test clock: characters by elapsed time, markup not counted, restart, stop, show all.</summary>
public class TypingEffectTests
{
    private static (TestEngine Engine, UIRichTextField Field, TypingEffect Typing) Make(string markup)
    {
        var engine = new TestEngine();
        var field = new UIRichTextField { Width = 2000, Height = 200, MarkupText = markup };
        engine.Host.UIRoot.AddChild(field);
        return (engine, field, new TypingEffect(field));
    }

    [Theory]
    // One character per 0.025 s: a 30 fps frame (0.0333 s) may add two, a 0.1 s frame four.
    [InlineData(1.0 / 30, 1, 1)]
    [InlineData(1.0 / 30, 2, 2)]
    [InlineData(1.0 / 30, 3, 4)]
    [InlineData(0.1, 1, 4)]
    [InlineData(0.025, 7, 7)]
    public void Shows_as_many_characters_as_the_time_covers(double frame, int frames, int shown)
    {
        var (engine, field, typing) = Make("Hello [color=#FF0000]raider[/color], welcome");
        using (engine)
        {
            typing.Start();
            // Start alone hides the text; characters come only as frames run after PrintAll.
            Assert.Equal(0, field.VisibleCharacters);
            typing.PrintAll(0.025f);
            engine.Frames(frames, frame);
            Assert.Equal(shown, field.VisibleCharacters);
            Assert.True(typing.IsTyping);
        }
    }

    [Fact]
    public void Markup_is_no_character_and_the_effect_ends_with_the_whole_text()
    {
        var (engine, field, typing) = Make("[b]Go[/b] [color=#00FF00]now[/color]");
        using (engine)
        {
            // Six characters without the tags, space included. Five frames of 0.025 s therefore
            // stop one short, and the sixth ends the effect.
            Assert.Equal("Go now".Length, field.CharacterCount);
            typing.Start();
            typing.PrintAll(0.025f);
            engine.Frames(5, 0.025);
            Assert.Equal(5, field.VisibleCharacters);
            engine.Frames(1, 0.025);
            Assert.Equal(-1, field.VisibleCharacters);
            Assert.False(typing.IsTyping);
        }
    }

    [Fact]
    public void Restart_stop_and_show_all()
    {
        var (engine, field, typing) = Make("A line long enough to type for a while");
        using (engine)
        {
            typing.Start();
            typing.PrintAll(0.025f);
            engine.Frames(4, 0.025);
            Assert.Equal(4, field.VisibleCharacters);

            // A new text restarts from nothing, the old timing gone.
            field.MarkupText = "Another line, typed again";
            typing.Start();
            typing.PrintAll(0.025f);
            engine.Frames(2, 0.025);
            // Two and not six: the four characters typed before the restart do not count.
            Assert.Equal(2, field.VisibleCharacters);

            typing.Stop();
            engine.Frames(10, 0.025);
            // Stop freezes the text where it is, and ten more frames add nothing.
            Assert.Equal((2, false), (field.VisibleCharacters, typing.IsTyping));

            typing.Start();
            typing.PrintAll(0.025f);
            engine.Frames(1, 0.025);
            typing.Cancel();
            // Cancel also ends the typing but lifts the limit at once, so the whole text shows
            // without another frame.
            Assert.Equal((-1, false), (field.VisibleCharacters, typing.IsTyping));
            engine.Frames(3, 0.025);
            Assert.Equal(-1, field.VisibleCharacters);
        }
    }
}
