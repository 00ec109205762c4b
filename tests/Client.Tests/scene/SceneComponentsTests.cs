/*
 * Steps a test engine frame by frame and checks what the noise control, rotator, texture strip and
 * self-destroying component leave on materials, transforms and objects. Most tests add a component
 * to a fresh GameObject, run frames of a chosen length and then read the result. The noise control
 * works on the fixed step, so frame lengths are chosen to give a known number of steps; the
 * counter test shows that a step is 0.02 seconds of scaled time.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.Scene;

/// <summary>The small scene components on stepped frames of the test clock.</summary>
public sealed class SceneComponentsTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The caller gets the very material put on the renderer, so it can read what a component
    /// writes there.
    /// </summary>
    private (GameObject Object, Material Material) Rendered(string name)
    {
        var go = new GameObject(_engine.Host, name);
        var material = new Material("noise");
        go.AddComponent<MeshRenderer>().material = material;
        return (go, material);
    }

    private static float[] Values(Material m) => [m.GetFloat("_Factor1"), m.GetFloat("_Factor2"), m.GetFloat("_Factor3"), m.GetFloat("_AlphaSize")];

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void The_noise_alpha_is_clamped_and_written_at_once(float set, float read)
    {
        var (go, material) = Rendered("noise");
        var noise = go.AddComponent<RandomNoiseControl>();
        _engine.Frames(1);
        // No frame runs between setting and reading, so the setter itself must clamp the value and
        // write it to the material.
        noise.AlphaSize = set;
        Assert.Equal(read, noise.AlphaSize);
        Assert.Equal(read, material.GetFloat("_AlphaSize"));
    }

    [Fact]
    public void Mode_0_writes_zeros_every_step_and_mode_1_stays_within_the_ranges()
    {
        // A fixed seed makes the random factors the same on each run.
        _engine.Host.Random.InitState(7);
        var (go, material) = Rendered("noise");
        var noise = go.AddComponent<RandomNoiseControl>();
        _engine.Frames(1);
        var steps = 0;
        for (var i = 0; i < 20; i++)
        {
            _engine.Frames(1, 0.02);
            steps++;
            var v = Values(material);
            Assert.InRange(v[0], 1, 10);
            Assert.InRange(v[1], 1, 50);
            Assert.InRange(v[2], 1, 50);
            Assert.Equal(0.2f, v[3]);
        }
        // A new control still has its starting ran1, so a different factor shows that the steps
        // drew new values.
        Assert.NotEqual(material.GetFloat("_Factor1"), new RandomNoiseControl().ran1);
        noise.Mode = 0;
        // A value other than 0 is planted first, so the zeros below can only come from the step in
        // mode 0.
        material.SetFloat("_Factor1", 5);
        _engine.Frames(1, 0.02);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, Values(material));
    }

    /// <summary>
    /// With the focus in a text input the letter belongs to the text, so the control stays in mode
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Key_A_sets_mode_2_only_while_no_text_input_has_the_focus(bool typing, int mode)
    {
        var (go, material) = Rendered("noise");
        var noise = go.AddComponent<RandomNoiseControl>();
        _engine.Frames(1);
        var input = new UITextInput { Name = "chat" };
        _engine.Host.UIRoot.AddChild(input);
        if (typing)
        {
            _engine.Host.UI.Root.Focus = input;
        }
        // The key goes down within the frame, as the window's input step reports it.
        _engine.Host.AddFrameStep(FramePhase.Input, () => _engine.Host.Keys.SetKey(KeyCode.A, true));
        _engine.Frames(1, 0.02);
        Assert.Equal(mode, noise.Mode);
        // The alpha size follows the mode: 0.3 in mode 2 and 0.2 in mode 1.
        Assert.Equal(mode == 2 ? 0.3f : 0.2f, material.GetFloat("_AlphaSize"));
    }

    private sealed class Counter : Component
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void The_fixed_step_runs_as_often_as_scaled_time_asks()
    {
        var counter = new GameObject(_engine.Host, "counter").AddComponent<Counter>();
        // Time adds up across frames: 0.001 + 0.01 is 0.011, short of a step; another 0.01 makes
        // 0.021 and gives one. At double speed 0.05 counts as 0.1, which is five more steps, six
        // in all. At time scale 0 nothing is added.
        _engine.Frames(1, 0.001);
        _engine.Frames(1, 0.01);
        Assert.Equal(0, counter.Steps);
        _engine.Frames(1, 0.01);
        Assert.Equal(1, counter.Steps);
        _engine.Host.Clock.timeScale = 2;
        _engine.Frames(1, 0.05);
        Assert.Equal(6, counter.Steps);
        _engine.Host.Clock.timeScale = 0;
        _engine.Frames(3, 0.1);
        Assert.Equal(6, counter.Steps);
    }

    [Fact]
    public void The_rotator_turns_and_the_strip_scrolls_with_the_frames()
    {
        var turning = new GameObject(_engine.Host, "turning");
        turning.AddComponent<Rotator>().rotationVector = new Vector3(0, 90, 0);
        var (strip, material) = Rendered("strip");
        strip.AddComponent<TextureAnimation>().scrollSpeed = 0.5f;
        // A strip from scene data has a renderer without a material of its own: it gets one to move.
        var bare = new GameObject(_engine.Host, "bare strip");
        var bareRenderer = bare.AddComponent<MeshRenderer>();
        bare.AddComponent<TextureAnimation>();
        // Ten frames of 0.1 make one second: 90 degrees a second turn to 90, and a speed of 0.5
        // scrolls to -0.5.
        _engine.Frames(10, 0.1);
        // The bare strip keeps the component's own scrollSpeed, so equal offsets also require that
        // default to be 0.5.
        Assert.Equal(material.mainTextureOffset, bareRenderer.material!.mainTextureOffset);
        Assert.Equal(90f, turning.transform.localEulerAngles.Y, 1);
        Assert.Equal(-_engine.Host.Clock.time * 0.5f, material.mainTextureOffset.X, 4);
        Assert.Equal(-0.5f, material.mainTextureOffset.X, 1);
    }

    [Fact]
    public void Destroy_self_with_time_0_runs_the_action_then_destroys_on_the_next_frame()
    {
        var go = new GameObject(_engine.Host, "blast");
        var self = go.AddComponent<DestroySelf>();
        var order = new List<string>();
        // The action notes whether the object is already destroyed when it runs, which pins the
        // order of the two.
        self.SetDestoryComplate(() => order.Add(go.IsDestroyed ? "after" : "before"));
        _engine.Frames(1);
        Assert.False(go.IsDestroyed);
        _engine.Frames(1);
        Assert.Equal(new[] { "before" }, order);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroy_self_destroyed_first_forgets_its_action()
    {
        var go = new GameObject(_engine.Host, "blast");
        var self = go.AddComponent<DestroySelf>();
        self.time = 1;
        var ran = 0;
        self.SetDestoryComplate(() => ran++);
        _engine.Frames(2);
        // Only the component is destroyed, not its object, so the pending countdown must end with
        // it: the action does not run and the object stays.
        GameObject.Destroy(self);
        _engine.Frames(40);
        Assert.Equal(0, ran);
        Assert.False(go.IsDestroyed);
    }
}
