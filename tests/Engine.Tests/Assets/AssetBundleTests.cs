/*
 * Checks how asset packages open, how their assets load, and how damage at either level is
 * reported. Valid builds a sound package, and the data tables pair one kind of damage with the
 * message it must cause. Damage to the package as a whole stops it from opening, while damage to
 * one asset is logged and costs only that asset and those that use it. Tests whose template holds
 * a Probe register that component type before loading. For asynchronous file loads, HeldFileReader
 * must be installed before the load starts; a test then releases the read and runs a frame to see
 * the result.
 */
using System.Text;
using Xunit;

namespace Vorn.Engine.Tests.Assets;

public class AssetBundleTests
{
    /// <summary>
    /// The table rows edit this text with Replace, so the strings they look for, such as the single
    /// "2", must stay unique in it.
    /// </summary>
    private const string Template = """{ "name": "Quad", "components": [ { "type": "Probe", "fields": { "speed": 2 } } ] }""";

    /// <summary>A valid package of a template, a text, a texture and a model; each case below spoils one thing.</summary>
    internal static PackageFixture Valid()
    {
        // The order matters: the damage table reaches these assets by index, 0 for the template, 1
        // for the text, 2 for the texture and 3 for the model. The template also lists the
        // texture's entry in its uses, so spoiling the texture takes the template with it.
        var f = new PackageFixture();
        f.Add("assets/build/test/quad.prefab", "template", "test/Quad.prefab", Template, "test/quad.png");
        f.Add("assets/build/test/notes.txt", "text", "test/notes.txt", "key=value");
        f.Add("assets/build/test/quad.png", "texture", "test/quad.png", PackageFixture.Png1x1);
        f.Add("assets/build/test/quad.glb", "model", "test/quad.glb", PackageFixture.Glb);
        return f;
    }

    /// <summary>
    /// Each row holds a label, a builder for the bytes and a part of the expected message. The
    /// builder is a function because the test calls it twice, once per way of loading, and each
    /// call starts from a new fixture. Cutting the archive to 200 bytes makes it unreadable because
    /// a zip keeps its directory at the end.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> DamagedPackages() => new()
    {
        { "not a zip", () => Encoding.UTF8.GetBytes("hello, not a package"), "not a readable zip archive" },
        { "cut short", () => Valid().Build()[..200], "not a readable zip archive" },
        { "empty file", () => [], "not a readable zip archive" },
        { "no manifest", () => { var f = Valid(); f.WriteManifest = false; return f.Build(); }, "has no manifest.json" },
        { "manifest not JSON", () => { var f = Valid(); f.ManifestText = "{ version: 1"; return f.Build(); }, "bad manifest.json" },
        { "manifest of another version", () => { var f = Valid(); f.Version = 2; return f.Build(); }, "bad manifest.json" },
        { "manifest without a package name", () => { var f = Valid(); f.Package = null; return f.Build(); }, "bad manifest.json" },
        { "manifest is a list", () => { var f = Valid(); f.ManifestText = "[]"; return f.Build(); }, "bad manifest.json" },
        { "duplicate zip entries", () => { var f = Valid(); f.ExtraEntries.Add(("test/notes.txt", [1])); return f.Build(); }, "is there twice" },
        { "duplicate asset names", () => { var f = Valid(); f.Add("assets/build/test/notes.txt", "text", "test/quad.png", PackageFixture.Png1x1); return f.Build(); }, "is there twice" },
        { "another package's name", () => { var f = Valid(); f.Package = "test/other"; return f.Build(); }, "not 'test/pkg'" },
    };

    [Theory]
    [MemberData(nameof(DamagedPackages))]
    public void A_damaged_package_does_not_open_either_way(string what, Func<byte[]> bytes, string reason)
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        // The synchronous load reports a damaged package by throwing; the asynchronous one below
        // never throws for it, but finishes with a null bundle and the same reason in error.
        var error = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(bytes(), "test/pkg"));
        Assert.Contains(reason, error.Message);

        var reads = new HeldFileReader(engine.Host);
        var path = Path.Combine(engine.DataPath, "damaged.ab");
        Directory.CreateDirectory(engine.DataPath);
        File.WriteAllBytes(path, bytes());
        var request = AssetBundle.LoadFromFileAsync(path, "test/pkg");
        // The released bytes are only handed over here; the following frame opens the package and
        // completes the request.
        reads.ReleaseOne();
        engine.Frames(1);
        Assert.True(request.isDone, what);
        Assert.Null(request.assetBundle);
        Assert.Contains(reason, request.error);
        // Neither attempt may leave a half-opened package registered with the host.
        Assert.Empty(engine.Host.Bundles.OpenBundles);
    }

    /// <summary>
    /// Each row holds a label, the damage, the asset that must be lost and a part of the logged
    /// cause. Respell recomputes size and digest, so those rows get past the integrity checks and
    /// fail on the content itself. The digest row does the reverse: "key=VALUE" has the same 9
    /// bytes as "key=value", so the size fits and only the SHA-256 differs. The rows with odd entry
    /// paths change the manifest and the zip entry together, so the entry does exist and the path
    /// alone is the reason for refusal.
    /// </summary>
    public static TheoryData<string, Action<PackageFixture>, string, string> DamagedAssets() => new()
    {
        { "missing entry", f => f.Assets[1].WriteEntry = false, "assets/build/test/notes.txt", "the entry 'test/notes.txt' is missing" },
        { "size too small", f => f.Assets[1].Size = 3, "assets/build/test/notes.txt", "is not 3 bytes long" },
        { "size too large", f => f.Assets[1].Size = 100, "assets/build/test/notes.txt", "is not 100 bytes long" },
        { "negative size", f => f.Assets[1].Size = -5, "assets/build/test/notes.txt", "is not possible" },
        { "digest mismatch", f => f.Assets[1].EntryBytes = Encoding.UTF8.GetBytes("key=VALUE"), "assets/build/test/notes.txt", "does not match its SHA-256" },
        { "rooted entry", f => f.Assets[1].Entry = "/etc/notes.txt", "assets/build/test/notes.txt", "not a plain relative path" },
        { "dot-dot entry", f => f.Assets[1].Entry = "test/../notes.txt", "assets/build/test/notes.txt", "not a plain relative path" },
        { "backslash entry", f => f.Assets[1].Entry = "test\\notes.txt", "assets/build/test/notes.txt", "not a plain relative path" },
        { "NUL entry", f => f.Assets[1].Entry = "test/notes\0.txt", "assets/build/test/notes.txt", "not a plain relative path" },
        { "unknown kind", f => f.Assets[1].Kind = "shader", "assets/build/test/notes.txt", "unknown kind 'shader'" },
        { "texture not PNG", f => f.Assets[2].Respell("GIF89a"), "assets/build/test/quad.png", "not a PNG picture" },
        { "model not glTF", f => f.Assets[3].Respell("OBJ"), "assets/build/test/quad.glb", "not a glTF binary" },
        { "template not JSON", f => f.Assets[0].Respell("{ \"name\": "), "assets/build/test/quad.prefab", "bad JSON" },
        { "wrong value kind", f => f.Assets[0].Respell(Template.Replace("2", "\"fast\"")), "assets/build/test/quad.prefab", "a number was expected" },
        { "unknown object property", f => f.Assets[0].Respell(Template.Replace("\"name\"", "\"nmae\"")), "assets/build/test/quad.prefab", "bad JSON" },
        { "object path not in the tree", f => f.Assets[0].Respell(Template.Replace("\"speed\": 2", "\"target\": { \"object\": \"Nope\" }")), "assets/build/test/quad.prefab", "no object 'Nope'" },
        { "entry field names a missing entry", f => f.Assets[0].Respell(Template.Replace("\"speed\": 2", "\"model\": { \"entry\": \"x.glb\" }")), "assets/build/test/quad.prefab", "no entry 'x.glb'" },
        { "enum by number", f => f.Assets[0].Respell(Template.Replace("\"speed\": 2", "\"mode\": \"1\"")), "assets/build/test/quad.prefab", "'1' is not a ProbeMode" },
        { "enum members combined", f => f.Assets[0].Respell(Template.Replace("\"speed\": 2", "\"mode\": \"Idle, Run\"")), "assets/build/test/quad.prefab", "'Idle, Run' is not a ProbeMode" },
        { "uses a missing entry", f => f.Assets[0].Uses = ["test/gone.png"], "assets/build/test/quad.prefab", "uses the entry 'test/gone.png'" },
        { "uses a spoilt entry", f => f.Assets[2].Respell("GIF89a"), "assets/build/test/quad.prefab", "uses the entry 'test/quad.png'" },
    };

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void A_damaged_asset_is_logged_once_and_left_out_while_the_rest_loads(string what, Action<PackageFixture> spoil, string asset, string cause)
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        var errors = LogRecorder.Errors(engine.Host);
        var fixture = Valid();
        spoil(fixture);

        var bundle = AssetBundle.LoadFromMemory(fixture.Build(), "test/pkg");

        Assert.Contains(errors, e => e.Contains($"asset package 'test/pkg': asset '{asset}': ") && e.Contains(cause));
        Assert.False(bundle.Contains(asset), what);
        Assert.Null(bundle.LoadAsset(asset));
        // Damage can spread: spoiling the texture also loses the template that uses it. Assets
        // named in an error are therefore left out here, and the remaining ones must load. In that
        // case the text and the model are left.
        var others = fixture.Assets.Select(a => a.Name).Where(n => n != asset && !errors.Any(e => e.Contains($"'{n}'"))).ToList();
        Assert.NotEmpty(others);
        Assert.All(others, n => Assert.NotNull(bundle.LoadAsset(n)));
    }

    /// <summary>
    /// The last number is how many Probe components survive. An unknown type drops the component,
    /// leaving 0, while an unknown field drops only that field, leaving 1. Contrast this with a
    /// value of the wrong kind, which loses the whole asset.
    /// </summary>
    [Theory]
    [InlineData("Probe", "System.IO.File", "object 'Quad': unknown component type 'System.IO.File'", 0)]
    [InlineData("speed", "sped", "object 'Quad', component Probe: unknown field 'sped'", 1)]
    public void An_unknown_component_or_field_is_named_once_and_the_object_loads_without_it(string name, string respelt, string error, int probes)
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        var errors = LogRecorder.Errors(engine.Host);
        var fixture = Valid();
        fixture.Assets[0].Respell(Template.Replace(name, respelt));

        var bundle = AssetBundle.LoadFromMemory(fixture.Build(), "test/pkg");

        Assert.Single(errors, e => e.Contains(error));
        var quad = Assert.IsType<GameObject>(bundle.LoadAsset("assets/build/test/quad.prefab"));
        Assert.Equal(probes, quad.GetComponents<Probe>().Length);
    }

    /// <summary>
    /// Overwrites random bytes in sound packages and accepts just two outcomes: an
    /// AssetBundleException, or a package whose assets can all be requested and whose templates can
    /// be instantiated. The single catch clause is the check, since an exception of another type
    /// escapes and fails the test.
    /// </summary>
    [Fact]
    public void Thousands_of_mutated_packages_give_only_the_declared_failures()
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        var stored = Valid();
        stored.Compression = System.IO.Compression.CompressionLevel.NoCompression;
        // The loop alternates between the two: changes to the stored package reach the manifest
        // and asset bytes directly, while changes to the compressed one mostly strike deflated
        // data.
        var originals = new[] { stored.Build(), Valid().Build() };
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var opened = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Works on a copy, or the damage would pile up in the original from round to round.
            var bytes = (byte[])originals[i % 2].Clone();
            // The upper bound is exclusive, so one to three bytes are overwritten.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            AssetBundle bundle;
            try
            {
                bundle = AssetBundle.LoadFromMemory(bytes, "test/pkg");
            }
            catch (AssetBundleException)
            {
                continue;
            }
            opened++;
            foreach (var name in bundle.GetAllAssetNames())
            {
                if (bundle.LoadAsset(name) is GameObject template)
                {
                    GameObject.Destroy(GameObject.Instantiate(template));
                }
            }
            // The next round opens a package of the same name, so this one is closed first, and a
            // frame runs to let the engine finish its pending work.
            bundle.Unload(true);
            engine.Frames(1);
        }
        // The lower bound proves that enough packages opened for the asset checks to mean
        // something; the upper one proves that at least one was refused.
        Assert.InRange(opened, 100, 2999);
    }

    [Fact]
    public void An_entry_is_never_inflated_past_its_manifest_size()
    {
        using var engine = new TestEngine();
        var errors = LogRecorder.Errors(engine.Host);
        var fixture = new PackageFixture();
        // 64 << 20 is 67,108,864 zero bytes, which deflate to a small entry. Add records the true
        // size, so the manifest's false 10 has to be set afterwards.
        var bomb = fixture.Add("assets/build/big.txt", "text", "big.txt", new byte[64 << 20]);
        bomb.Size = 10;

        // With null as the expected name, the package opens without a name to match.
        var bundle = AssetBundle.LoadFromMemory(fixture.Build(), null);

        Assert.Contains(errors, e => e.Contains("is not 10 bytes long"));
        Assert.Empty(bundle.GetAllAssetNames());
    }

    [Fact]
    public void File_loads_and_asset_loads_complete_on_later_frames_never_inside_the_call()
    {
        using var engine = new TestEngine();
        engine.Host.ComponentTypes.Register(Probe.List());
        var reads = new HeldFileReader(engine.Host);
        var path = Path.Combine(engine.DataPath, "test/pkg.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Valid().Build());

        var request = AssetBundle.LoadFromFileAsync(path, "test/pkg");
        Assert.False(request.isDone);
        // Frames alone must not complete the request while its read is still held.
        engine.Frames(3);
        Assert.False(request.isDone); // the read has not finished yet

        reads.ReleaseOne();
        Assert.False(request.isDone); // handed to the main thread, not run inside the read's completion
        engine.Frames(1);
        var bundle = Assert.IsType<AssetBundle>(request.assetBundle);
        // Deleting the file shows that the open bundle no longer depends on it: the text below
        // still loads.
        File.Delete(path);
        Assert.Equal("key=value", bundle.LoadAsset<TextAsset>("assets/build/test/notes.txt")!.text);

        var asset = bundle.LoadAssetAsync("assets/build/test/quad.png");
        // Even with the package in memory, the asset arrives with the next frame and not within
        // the call.
        Assert.False(asset.isDone);
        engine.Frames(1);
        Assert.Equal(1, Assert.IsType<Texture2D>(asset.asset).width);

        var missing = AssetBundle.LoadFromFileAsync(path + ".gone", null);
        // The file does not exist, so releasing the read makes it fail, and the failure must come
        // back as the request's error instead of an exception.
        reads.ReleaseOne();
        engine.Frames(1);
        Assert.Contains("cannot be read", missing.error);
    }
}
