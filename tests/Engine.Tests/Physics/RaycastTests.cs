/*
 * Places box colliders in a test engine and casts rays along z to check which one is hit, where
 * and in what order. The first test covers distance and ordering, the second what a cast leaves
 * out and how it treats turned, scaled boxes. Box sets tag, layer and position before adding the
 * collider.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Physics;

public class RaycastTests
{
    private static BoxCollider Box(TestEngine engine, string name, string tag, Vector3 position, int layer = 0)
    {
        var go = new GameObject(engine.Host, name) { tag = tag, layer = layer };
        go.transform.position = position;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_ray_cast_answers_the_nearest_hit_with_its_name_and_tag()
    {
        using var engine = new TestEngine();
        Box(engine, "Balloon_1", "Balloon", new Vector3(0, 0, 10));
        Box(engine, "Gift_1", "Gift", new Vector3(0, 0, 5));
        // This box stands 5 units off the ray's line, so it must be missing from the list of all
        // hits.
        Box(engine, "aside", "Hunt", new Vector3(5, 0, 5));

        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("Gift_1", hit.collider.name);
        Assert.Equal("Gift", hit.collider.gameObject.tag);
        // The near face lies half a unit before the centre, 5 - 0.5 = 4.5, which is also why a
        // cast limited to 4 finds nothing.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        // The farther box was added first, so the expected order comes from distance and not from
        // creation.
        Assert.Equal(new[] { "Gift_1", "Balloon_1" }, Engine.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)).Select(h => h.transform.name));
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 4f));
    }

    [Fact]
    public void Casts_skip_masked_layers_inactive_objects_and_disabled_colliders_and_follow_turned_scaled_boxes()
    {
        using var engine = new TestEngine();
        var near = Box(engine, "near", "Untagged", new Vector3(0, 0, 3), layer: 8);
        var middle = Box(engine, "middle", "Untagged", new Vector3(0, 0, 6), layer: Engine.Physics.IgnoreRaycastLayer);
        var far = Box(engine, "far", "Untagged", new Vector3(0, 0, 9));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Raycast(ray, out var hit, layerMask: Engine.Physics.DefaultRaycastLayers & ~(1 << 8)));
        Assert.Equal("far", hit.collider.name); // layer 8 masked out, "Ignore Raycast" left out by default
        near.enabled = false;
        far.gameObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(ray, out _));
        // A mask of -1 has all bits set and so includes the layer ignored by default. Only the
        // middle box is left to hit, with the near one disabled and the far one inactive.
        Assert.True(Engine.Physics.Raycast(ray, out hit, layerMask: -1));
        Assert.Equal("middle", hit.collider.name);

        // A box turned 45 degrees and stretched along its own x: a ray from the side meets its long face.
        var go = new GameObject(engine.Host, "long");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.eulerAngles = new Vector3(0, 45, 0);
        go.transform.localScale = new Vector3(4, 1, 1);
        go.AddComponent<BoxCollider>().center = Vector3.Zero;
        // Turned by 45 degrees, the box reaches about 1.77 sideways: 2 × 0.71 from its length plus
        // 0.5 × 0.71 from its thickness. Unscaled it would reach only 0.71, so a hit at 1.2 proves
        // the scale counts, and 2.5 must miss.
        var across = new Ray(new Vector3(10 + 1.2f, 0, -10), Vector3.UnitZ);
        // Mask 1 admits layer 0 alone, which keeps the boxes on the other layers out of this
        // check.
        Assert.True(Engine.Physics.Raycast(across, out hit, layerMask: 1));
        Assert.Equal("long", hit.collider.name);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(10 + 2.5f, 0, -10), Vector3.UnitZ), out _, layerMask: 1));
    }
}
