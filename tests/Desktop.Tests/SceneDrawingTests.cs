/*
 * Checks scene drawing at two levels. The theory shoots whole shipped scenes and only asks that
 * the picture is not practically one colour. The other test works inside a window with a scene
 * renderer of its own: it renders a cell into a small texture, passes that texture on to a UI
 * loader, and then counts plate layouts and model loads. Its steps build on each other, since the
 * loader shows what the last camera render left and the counters add up over the whole test.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Desktop.Scene;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

public class SceneDrawingTests
{
    [Theory]
    [InlineData("city_base_main")]
    [InlineData("WorldMap")]
    [InlineData("BattleScene")]
    [InlineData("junk_plant")]
    public void A_shipped_scene_shows_from_its_main_camera(string scene)
    {
        var png = UIDrawingTests.Shoot(3, "--show-scene", scene);
        var counts = new Dictionary<int, int>();
        // Steps by whole pixels, so an alpha byte is never read as a colour.
        for (var i = 0; i + 2 < png.Pixels.Length; i += png.Channels)
        {
            // Packs red, green and blue into one int as the key: (1, 2, 3) becomes 0x010203, or
            // 66051.
            var key = png.Pixels[i] << 16 | png.Pixels[i + 1] << 8 | png.Pixels[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Ground, sky and the shaded faces of the models: not one colour, at least two cover a hundredth each.
        Assert.True(counts.Values.Count(n => n > png.Width * png.Height / 100) >= 2, $"{counts.Count} colours, the commonest on {counts.Values.Max()} pixels");
    }

    /// <summary>
    /// The order matters: the cell must be rendered on a layer within the mask before the loader
    /// can show it, and the load count at the end covers both camera renders.
    /// </summary>
    [Fact]
    public void A_camera_draws_only_its_layers_into_a_texture_that_a_UI_loader_shows_and_plates_are_laid_out_only_on_change() =>
        UIDrawingTests.InWindow((host, ui) =>
        {
            using var scene = new SceneRenderer(host, ui.Fonts, ui.Textures);
            Assert.True(ShippedPackages.UnpackIntoDataFolder()); // the packages ship inside the archive
            var package = Stavix.Util.DataPath + "hex_worldmap.ab";
            var template = AssetBundle.LoadFromMemory(host, File.ReadAllBytes(package), "hex_worldmap").LoadAsset<GameObject>("assets/build/hex_worldmap.prefab")!;
            var cell = GameObject.Instantiate(template);
            cell.transform.localScale = new Vector3(4, 4, 4);
            // Layer 3 is bit value 8, while the camera's mask of 1 << 9 is 512, so the two share
            // no bit until the layer changes to 9.
            cell.layer = 3;

            var eye = new GameObject(host, "eye");
            eye.transform.position = new Vector3(0, 6, 0);
            // From six units up, a pitch of 90 degrees looks straight down on the cell.
            eye.transform.eulerAngles = new Vector3(90, 0, 0);
            var camera = eye.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = UIColor.Black;
            camera.targetTexture = new RenderTexture(64, 64);
            camera.cullingMask = 1 << 9;
            camera.enabled = false; // draws only when asked

            camera.Render();
            Assert.Equal(0, Lit(camera.targetTexture)); // its layer is outside the mask
            cell.layer = 9;
            camera.Render();
            // More than 1024 of the 4096 pixels must be lit.
            Assert.True(Lit(camera.targetTexture) > 64 * 64 / 4, "the cell is not drawn");

            // The texture shows in a loader of the UI like any picture.
            var loader = new ShowingLoader { Width = 2048, Height = 1152 };
            loader.Show(camera.targetTexture.Texture);
            host.UIRoot.AddChild(loader);
            var screen = Raylib.LoadRenderTexture(320, 180);
            ui.Prepare(host.UIRoot);
            Raylib.BeginTextureMode(screen);
            Raylib.ClearBackground(Color.Black);
            ui.Draw(host.UIRoot);
            Raylib.EndTextureMode();
            // Render textures are stored upside down, but the centre stays the centre either way,
            // so no flip is needed here.
            var image = Raylib.LoadImageFromTexture(screen.Texture);
            var centre = Raylib.GetImageColor(image, 160, 90);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(screen);
            // Black was cleared beforehand, so this much green can only come from the loader's
            // picture.
            Assert.True(centre.G > 80, $"the loader shows {centre.R},{centre.G},{centre.B} at the centre");

            // A plate is laid out when first seen and again only when its text changes.
            var plate = new GameObject(host, "name").AddComponent<TextPlate>();
            plate.text = "Castle";
            // The second call finds the text unchanged and must leave the count at 1; a layout on
            // each call would give 2.
            scene.Prepare();
            scene.Prepare();
            Assert.Equal(1, scene.Plates.Renders);
            plate.text = "Castle 2";
            scene.Prepare();
            scene.Prepare();
            // The count runs on from before: one layout for the first text and one for the second,
            // over four calls.
            Assert.Equal(2, scene.Plates.Renders);
            Assert.Equal(1, scene.Resources.ModelLoads); // one GPU copy for the cell's model
        });

    // Pixels brighter than the black background.
    private static int Lit(RenderTexture texture)
    {
        // Reads back the whole texture behind the region, so the count covers the full render
        // target.
        var region = (TextureRegion)texture.Texture.RendererData!;
        var image = Raylib.LoadImageFromTexture(region.Texture);
        var lit = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // A sum of exactly 30, such as (10, 10, 10), still counts as dark.
                lit += c.R + c.G + c.B > 30 ? 1 : 0;
            }
        }
        Raylib.UnloadImage(image);
        return lit;
    }

    /// <summary>
    /// Passes a finished texture straight to OnExternalLoadSuccess, so the test can show a render
    /// texture without loading anything.
    /// </summary>
    private sealed class ShowingLoader : UILoader
    {
        public void Show(UITexture texture) => OnExternalLoadSuccess(texture);
    }
}
