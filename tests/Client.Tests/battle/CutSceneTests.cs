/*
 * Plays the opening story with the shipped scene, packages and language table and checks what is
 * seen and heard at each tap. The nested Story class builds the application, makes the cut scene
 * its current module and starts it. Its Until method runs frames and notes every change in a
 * trace, and Tap sends a touch to the middle of the screen. Tests alternate the two, since a tap
 * counts only while the panel takes touches, and then compare the trace or the scene's state.
 */
using System.Numerics;
using Stavix;
using Vorn.Client.Tests.City;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;

namespace Vorn.Client.Tests.Battle;

/// <summary>
/// The opening story in the shipped battle scene with the shipped packages, on the test clock with the recording
/// audio device, current in a real application module set: its steps, taps, speakers, typing and its end.
/// </summary>
public sealed class CutSceneTests
{
    /// <summary>
    /// Kept small so that short states between two lines are still seen, as Until takes its notes
    /// once a frame.
    /// </summary>
    private const double Frame = 1.0 / 30;

    /// <summary>
    /// Holds one running story; the constructor's order matters, because listeners, scene and
    /// modules must be in place before OnLevelLoaded starts the story.
    /// </summary>
    private sealed class Story : IDisposable
    {
        /// <summary>
        /// Leads from a shown text back to its language key, so the trace does not depend on the
        /// wording.
        /// </summary>
        private readonly Dictionary<string, string> _keysByText;
        private string? _lastLine;
        private GameObject? _lastSpeaker;

        public Story(Action<CutScene>? change = null)
        {
            // The rig brings no scene of its own here; the battle scene is loaded further down.
            Rig = new CityRig(scene: false);
            var music = new GameObject(Rig.Host, MusicManager.ObjectName);
            music.AddComponent<AudioSource>();
            music.AddComponent<MusicManager>();
            var table = Language.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "assets", "Language", "en.txt")));
            Language.Replace(table);
            // Grouped first because two keys may have the same text, on which a plain ToDictionary
            // would throw; the first key in the table stands for the text.
            _keysByText = table.GroupBy(p => p.Value).ToDictionary(g => g.Key, g => g.First().Key);
            Rig.Host.Log.MessageReceived += (text, _, _) =>
            {
                const string mark = "[VornKochava SendEvent] : CUTSCENE";
                var at = text.IndexOf(mark, StringComparison.Ordinal);
                if (at >= 0)
                {
                    // Keeps what follows the mark and drops the closing colour tag, so the log
                    // line ends up as "event CUTSCENE_1".
                    Trace.Add("event CUTSCENE" + text[(at + mark.Length)..].Replace("</color>", ""));
                }
            };
            const string package = "scenes/battlescene";
            // The scene comes out of this bundle, so the bundle must be loaded before LoadScene
            // asks for it by name.
            AssetBundle.LoadFromMemory(Rig.Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
            Rig.Host.Scenes.LoadScene(BattleLogic.SceneName);
            Rig.Engine.Frames(2);
            App = new GameApp();
            App.GameMoudleInit(false);
            Scene = App.m_aCutScene!;
            // Runs before the story becomes current, so a changed path is already in place when
            // loading begins.
            change?.Invoke(Scene);
            App.SetCurrentMoudle(Scene);
            // Drops calls made during set-up, so the trace starts with the story's first sound.
            Rig.Audio.Calls.Clear();
            Scene.OnLevelLoaded(2);
        }

        public CityRig Rig { get; }

        public GameApp App { get; }

        public CutScene Scene { get; }

        /// <summary>Events, voices, lines ("line title: key") and speakers in the order they came.</summary>
        public List<string> Trace { get; } = new();

        public UIObject? Panel => Scene.DialogPanel?.GetChild("panel");

        public UITextField? Text => Scene.DialogPanel?.GetChild("text") as UITextField;

        /// <summary>The dialogue waits for a tap: its tap area takes taps and the speaker asked for is shown.</summary>
        public bool WaitingForTap => Panel is { Touchable: true } && Scene.go != null;

        /// <summary>Frames of a 30th of a second until the condition holds, noting what shows on the way.</summary>
        public void Until(Func<bool> done, string what)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Two limits apply: 9000 frames, which are 300 s of story time, and 60 s of real time
            // in case a load never finishes.
            for (var frames = 0; !done(); frames++)
            {
                // Package reads finish on worker threads; the story's own times are far shorter than this.
                Assert.True(frames < 30 * 300 && DateTime.UtcNow < deadline, "still waiting for " + what + "; trace: " + string.Join(", ", Trace)
                    + "; errors: " + string.Join("; ", Rig.Errors));
                Rig.Engine.Frames(1, Frame);
                // Noting after each single frame catches lines and speakers that are on screen
                // only briefly.
                Note();
                Thread.Yield();
            }
        }

        public void Tap()
        {
            Rig.Tap(new Vector2(Rig.Host.ScreenWidth / 2f, Rig.Host.ScreenHeight / 2f));
            Note();
        }

        // Voices from the device, the line on the panel and the speaker in the holder, each when it changes.
        private int _calls;

        /// <summary>
        /// Within one call voices are noted first, then the line, then the speaker, so things that
        /// change in the same frame always enter the trace in that order.
        /// </summary>
        private void Note()
        {
            var calls = Rig.Audio.Calls;
            // The index lives on between calls, so a sound is read once even though the device's
            // list keeps growing.
            for (; _calls < calls.Count; _calls++)
            {
                const string voice = "play assets/build/soundeffect/voice/sounds_voice_saraguide";
                if (calls[_calls].StartsWith(voice, StringComparison.Ordinal))
                {
                    // The three characters after the common start are the voice's number, such as
                    // "001".
                    Trace.Add("voice " + calls[_calls].Substring(voice.Length, 3));
                }
            }
            // A line counts only while the controller is off page 0, so text present before a
            // dialogue page is chosen is not noted.
            if (Text is { } text && Scene.DialogPanel?.GetChild("title") is UITextField title && Scene.DialogCon?.SelectedIndex > 0)
            {
                // A text with no key in the table is noted as it stands, which makes it visible
                // when the traces are compared.
                var line = $"line {title.Text}: {_keysByText.GetValueOrDefault(text.Text, text.Text)}";
                if (line != _lastLine)
                {
                    _lastLine = line;
                    Trace.Add(line);
                }
            }
            // Compares objects, not names: when Sarah speaks twice in a row with a new model, she
            // is noted twice.
            if (Scene.go is { } speaker && speaker != _lastSpeaker)
            {
                _lastSpeaker = speaker;
                Trace.Add("speaker " + speaker.name.Replace("(Clone)", ""));
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    public static TheoryData<string, Vector3, float, Vector3> Poses => new()
    {
        { "character_sarah", new Vector3(260, -1163, 1000), 1200, new Vector3(0, -178.1f, 0) },
        { "infantry_t4_a", new Vector3(169, -795, 1000), 800, new Vector3(0, -232, 0) },
        { "vanguard", new Vector3(218.28f, -698.77f, 1063.3f), 750, new Vector3(0, -226.2f, 0) },
        { "marauder", new Vector3(260, -695, 1000), 200, new Vector3(0, -141, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_speaker_stands_by_its_name_in_the_holders_pixels(string name, Vector3 position, float scale, Vector3 angles)
    {
        // The name is passed with the "(Clone)" ending an instantiated model carries, so the
        // lookup must cope with it.
        var (p, s, a) = CutScene.SpeakerPose(name + "(Clone)");

        Assert.Equal((position, scale, angles), (p, s, a));
    }

    [Fact]
    public void Seven_taps_play_the_story_in_order_and_the_seventh_ends_it()
    {
        using var story = new Story();
        var loopSource = GameObject.Find(CutScene.LoopSourceName)!.GetComponent<AudioSource>()!;
        // The story opens with no active main camera, whether there is none or it is switched off;
        // the view comes from the guide animation's own camera.
        Assert.False(Camera.main is { } && Camera.main.gameObject.activeInHierarchy);

        story.Until(() => story.WaitingForTap, "the first line");
        Assert.Contains("play assets/build/soundeffect/guide_backgroundpart1_loop.ogg loop=True volume=1", story.Rig.Audio.Calls);
        Assert.Contains("play assets/build/soundeffect/guide_backgroundpart1_once.ogg loop=False volume=1", story.Rig.Audio.Calls);
        Assert.Equal("camera02anim", story.Scene.obYD!.transform.Find("Camera")!.gameObject.GetComponent<Animator>()!.CurrentState);
        // Six taps run in the loop and the seventh stands apart, so that the state just before the
        // end can be checked.
        for (var tap = 0; tap < 6; tap++)
        {
            story.Tap();
            // The third tap leads to a part without dialogue: taps are off, the second loop plays,
            // and the reinforcement then speaks without another tap.
            if (tap == 2)
            {
                Assert.False(story.Panel!.Touchable);
                story.Until(() => loopSource.isPlaying, "the second part's loop");
                story.Until(() => story.WaitingForTap, "the reinforcement");
                Assert.False(loopSource.isPlaying);
                // The last guide animation may arrive after the line is ready, so it gets its own
                // wait before the main camera is checked.
                story.Until(() => story.Scene.obYD?.name == "YD05(Clone)", "the last guide");
                Assert.True(Camera.main!.gameObject.activeInHierarchy);
            }
            else if (tap == 5)
            {
                // The sixth tap shuts off taps again while the guide animation plays; the next
                // line follows by itself.
                Assert.False(story.Panel!.Touchable);
                Assert.True(story.Scene.obYD!.transform.Children[0].gameObject.GetComponent<Animation>()!.isPlaying);
            }
            story.Until(() => story.WaitingForTap, "the line after tap " + tap);
        }
        // The flag must still be unset here, since only the end of the story may set it.
        Assert.Equal(0, story.Rig.Host.Prefs.GetInt(AppConst.CutSceneString));

        story.Tap();

        // Compared as a whole, so a missing, doubled or misplaced entry fails. The third tap sends
        // no event: "event CUTSCENE_3" comes with the fourth, after the reinforcement's line.
        Assert.Equal(
        [
            "voice 001", "line Sarah: CUTSCENE_1", "speaker character_sarah",
            "event CUTSCENE_1", "voice 002", "line Raider: CUTSCENE_2", "speaker marauder",
            "event CUTSCENE_2", "voice 003", "line Sarah: CUTSCENE_3", "speaker character_sarah",
            "voice 004", "line Reinforcer: CUTSCENE_8", "speaker vanguard",
            "event CUTSCENE_3", "voice 005", "line Sarah: CUTSCENE_4", "speaker character_sarah",
            "event CUTSCENE_4", "voice 006", "line Sarah: CUTSCENE_5", "speaker character_sarah",
            "event CUTSCENE_5", "voice 007", "line Sarah: CUTSCENE_9", "speaker character_sarah",
            "event CUTSCENE_8",
        ], story.Trace);
        Assert.Equal(7, story.Scene.m_nStep);
        Assert.Equal(1, story.Rig.Host.Prefs.GetInt(AppConst.CutSceneString));
        // No frames run after the last tap, so the change of module and the release below must
        // happen within the tap.
        Assert.IsType<GameInitialization>(story.App.m_iCurrentMoudle);
        // Released: the panel is gone and the story's own packages are let go of, "UI/common" and "UI/main" stay.
        Assert.Null(story.Scene.DialogPanel);
        Assert.Null(VGUIPackage.GetData(CutScene.DialogPanelBundle));
        Assert.Null(VGUIPackage.GetData(CutScene.CutSceneBundle));
        Assert.NotNull(VGUIPackage.GetData("UI/common"));
        Assert.NotNull(VGUIPackage.GetData("UI/main"));
        Assert.Contains("play assets/build/music/battle/battle.ogg loop=True volume=1", story.Rig.Audio.Calls);
        Assert.DoesNotContain(story.Rig.Errors, e => e.Contains("CutScene", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_shown_one_after_another_keep_one_tap_handler_and_the_speaker_stands_in_pixels()
    {
        using var story = new Story();
        story.Until(() => story.WaitingForTap, "the first line");
        story.Tap();
        // Waiting for the name as well keeps the previous speaker, if still in the holder, from
        // ending the wait too early.
        story.Until(() => story.WaitingForTap && story.Scene.go!.name.StartsWith("marauder", StringComparison.Ordinal), "the raider");

        // Two lines shown: one tap is still one step.
        story.Tap();

        // A handler added with each line would run twice on this tap and take the step to 3.
        Assert.Equal(2, story.Scene.m_nStep);
        story.Until(() => story.WaitingForTap && story.Scene.go!.name.StartsWith("character_sarah", StringComparison.Ordinal), "Sarah again");
        var holder = (UIGraph)story.Scene.DialogPanel!.GetChild("holder")!;
        var wrapper = holder.NativeObject!;
        Assert.True(wrapper.PixelSpace);
        Assert.Same(story.Scene.go, wrapper.wrapTarget);
        Assert.Equal(new Vector3(260, -1163, 1000), story.Scene.go!.transform.localPosition);
        Assert.Equal(new Vector3(1200), story.Scene.go.transform.localScale);
        Assert.True(wrapper.camera!.orthographic);
        // An orthographic size is half the height of the view, so half the holder's height makes
        // one unit equal one pixel.
        Assert.Equal(holder.Height / 2, wrapper.camera.orthographicSize);
    }

    [Fact]
    public void A_tap_while_a_line_types_goes_straight_on_and_the_new_line_types_from_its_start()
    {
        using var story = new Story();
        // Waits only until taps are taken, not for the speaker, so that the line is still being
        // typed.
        story.Until(() => story.Panel is { Touchable: true }, "the first line");
        var typing = story.Scene.tp!;
        // At 0.025 s a character, these 0.15 s show 6; the upper bound makes sure the line is not
        // finished yet.
        story.Rig.Engine.Frames(3, 0.05);
        Assert.True(typing.IsTyping);
        Assert.InRange(story.Text!.VisibleCharacters, 6, story.Text.CharacterCount - 1);

        story.Tap();

        // The tap moves to the next line at once; it does not first complete the one being typed.
        Assert.Equal(1, story.Scene.m_nStep);
        Assert.Equal(Language.Get("CUTSCENE_2"), story.Text!.Text);
        // The count must go back to 0 with the new text, or the line would start with characters
        // already showing.
        Assert.Equal(0, story.Text.VisibleCharacters);
        Assert.True(typing.IsTyping);
        // The same typing object goes on with the new line: 0.1 s at 0.025 s each gives 4
        // characters.
        story.Rig.Engine.Frames(1, 0.1);
        Assert.Equal(4, story.Text.VisibleCharacters);
    }

    [Fact]
    public void A_missing_guide_animation_ends_the_story_so_the_first_launch_goes_on()
    {
        const string missing = "ArtResources/Models/others/guide_ani/Prefab/YD03_gone";
        // Only the third guide animation is changed, so the story runs normally until the third
        // tap needs it.
        using var story = new Story(s => s.YD3 = missing);
        story.Until(() => story.WaitingForTap, "the first line");
        for (var tap = 0; tap < 3; tap++)
        {
            story.Tap();
            // After the third tap no further line will come, so the condition is true at once and
            // the wait below takes over.
            story.Until(() => story.WaitingForTap || tap == 2, "the line after tap " + tap);
        }

        story.Until(() => story.App.m_iCurrentMoudle is GameInitialization, "the initialization");

        // The flag is set although the story broke off, just as after a full run.
        Assert.Equal(1, story.Rig.Host.Prefs.GetInt(AppConst.CutSceneString));
        Assert.Contains(story.Rig.Errors, e => e.Contains("CutScene: the guide animation " + missing + " could not be loaded", StringComparison.Ordinal));
        // Nothing of the story is left on screen or in the ears.
        Assert.DoesNotContain(story.Rig.Host.UIRoot.Children, c => c.PackageItem?.Package.Name is "CutScene" or "DialogPanel");
        // The failed load must also clear the animation shown before it, stop the loop and switch
        // the main camera back on.
        Assert.Null(story.Scene.obYD);
        Assert.False(GameObject.Find(CutScene.LoopSourceName)!.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(Camera.main!.gameObject.activeInHierarchy);
    }
}
