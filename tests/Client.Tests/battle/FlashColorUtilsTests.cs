/*
 * Checks how FlashColorUtils fades the material colours under an object to a flash colour and
 * back. The tests share one ClientTestEngine as their clock: Part hangs a coloured renderer under
 * a parent, FlashObject starts the flash, and Frames steps time before the colour is read again.
 * The tween and timer counts of the engine's host show whether a flash was started and whether it
 * left anything running.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.Battle;

public sealed class FlashColorUtilsTests : IDisposable
{
    private static readonly Vector4 Normal = new(1, 1, 1, 1);
    private static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static MeshRenderer Part(GameObject parent, string name, Material? material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = material;
        return renderer;
    }

    [Fact]
    public void A_flash_reaches_the_flash_colour_after_0_3_s_and_is_back_at_the_normal_colour_after_0_6_s()
    {
        var building = new GameObject("building");
        // The body starts red, so finding Normal straight after the call shows that the flash sets
        // its start colour at once and does not fade from the old one.
        var body = Part(building, "body", new Material { color = Red });
        FlashColorUtils.FlashObject(building, Normal, Grey);
        Assert.Equal(Normal, body.material!.color);
        Assert.Equal(1, _engine.Host.Tweens.Count);

        // Half of the 0.3 s way out: red must lie strictly between 1 and 0.5, which leaves the
        // easing curve open.
        _engine.Frames(1, 0.15);
        var half = body.material.color;
        Assert.True(half.X < 1 && half.X > 0.5f, half.ToString());
        _engine.Frames(1, 0.15);
        AssertNear(Grey, body.material.color);
        _engine.Frames(2, 0.15);
        Assert.Equal(Normal, body.material.color);
        // Another 1.5 s must change nothing, so the flash runs once and does not loop.
        _engine.Frames(10, 0.15);
        Assert.Equal(Normal, body.material.color);
        Assert.Equal(0, _engine.Host.Timers.Count);
        Assert.Equal(0, _engine.Host.Tweens.Count);
    }

    public static TheoryData<string, bool, string?, float, bool> Renderers => new()
    {
        // what, object active, material colour property, its red before, flashed
        { "a renderer with a main colour", true, Material.MainColor, 0.2f, true },
        { "a material without the main colour is left untouched", true, "_TintColor", 0.2f, false },
        { "a renderer on an inactive object is left out", false, Material.MainColor, 0.2f, false },
        { "a renderer already at the flash colour is not restarted", true, Material.MainColor, 0.5f, false },
        { "within the tolerance counts as at the flash colour", true, Material.MainColor, 0.500001f, false },
        { "a renderer without a material", true, null, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void Which_renderers_flash(string name, bool active, string? property, float red, bool flashed)
    {
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
        var building = new GameObject("building");
        var material = property == null ? null : new Material("m", property);
        // Only red varies, because green, blue and alpha already equal Grey. Red 0.5 is then
        // exactly the flash colour, and 0.500001 is off by a millionth.
        material?.SetColor(Material.MainColor, new Vector4(red, 0.5f, 0.5f, 1));
        var part = Part(building, "part", material);
        part.gameObject.SetActive(active);
        var before = material?.color;

        FlashColorUtils.FlashObject(building, Normal, Grey);
        // A flashed part jumps to Normal before any frame has run; the others keep the colour read
        // before the call, or null without a material.
        Assert.Equal(flashed ? Normal : before, material?.color);
        Assert.Equal(flashed ? 1 : 0, _engine.Host.Timers.Count);
        _engine.Frames(1, 0.3);
        if (flashed)
        {
            AssertNear(Grey, material!.color);
        }
    }

    [Fact]
    public void An_object_without_renderers_does_nothing()
    {
        FlashColorUtils.FlashObject(new GameObject("empty"), Normal, Grey);
        FlashColorUtils.FlashObject(null, Normal, Grey);
        Assert.Equal(0, _engine.Host.Timers.Count);
    }

    [Fact]
    public void Copies_of_a_template_flash_on_their_own()
    {
        var template = new GameObject("template");
        Part(template, "body", new Material());
        // Both copies come from one template material, so a flash that wrote to a shared material
        // would turn b grey as well.
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        FlashColorUtils.FlashObject(a, Normal, Grey);
        _engine.Frames(1, 0.3);
        AssertNear(Grey, a.GetComponentInChildren<Renderer>()!.material!.color);
        Assert.Equal(Normal, b.GetComponentInChildren<Renderer>()!.material!.color);
    }

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
}
