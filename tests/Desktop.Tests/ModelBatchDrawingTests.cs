/*
 * Draws four tinted copies of one cell model twice and compares the pictures pixel by pixel. The
 * first picture comes from a camera of the scene renderer, which puts opaque copies of a model
 * into one draw call; the second from raylib's DrawModel, called once per copy under the same
 * camera. Both land in 256 x 128 textures and are read back into colour arrays that are matched
 * index by index. Checks on the draw count, the lit area and the tints keep two equally empty or
 * wrongly coloured pictures from passing.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Desktop.Scene;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;
using Texture2D = Raylib_cs.Texture2D;

namespace Vorn.Desktop.Tests;

public class ModelBatchDrawingTests
{
    // Copies of one cell model in a row, each with its own place, size and tint; the last one fades.
    private static readonly (float X, float Scale, UIColor Tint)[] Copies =
    [
        (-3, 1.0f, new UIColor(255, 60, 60)),
        (-1, 0.8f, new UIColor(60, 255, 60)),
        (1, 1.0f, new UIColor(60, 60, 255)),
        (3, 0.9f, new UIColor(255, 255, 255, 128)),
    ];

    [Fact]
    public void Copies_of_a_model_drawn_together_match_the_same_copies_drawn_one_by_one() =>
        UIDrawingTests.InWindow((host, ui) =>
        {
            using var scene = new SceneRenderer(host, ui.Fonts, ui.Textures);
            // Unpacking comes first, since the package file is read from the data folder just
            // below.
            Assert.True(ShippedPackages.UnpackIntoDataFolder());
            var package = Stavix.Util.DataPath + "hex_worldmap.ab";
            var template = AssetBundle.LoadFromMemory(host, File.ReadAllBytes(package), "hex_worldmap").LoadAsset<GameObject>("assets/build/hex_worldmap.prefab")!;
            // Kept in the order of Copies, so the reference pass draws the fading copy last too: a
            // blended colour depends on what is already there.
            var renderers = new List<MeshRenderer>();
            foreach (var (x, scale, tint) in Copies)
            {
                var cell = GameObject.Instantiate(template);
                cell.transform.position = new Vector3(x, 0, 0);
                cell.transform.localScale = new Vector3(1.6f * scale, 1.6f * scale, 1.6f * scale);
                // The turns are -60, -20, 20 and 60 degrees, so a copy drawn with another copy's
                // matrix would change the picture.
                cell.transform.eulerAngles = new Vector3(0, 20 * x, 0);
                var renderer = cell.GetComponentInChildren<MeshRenderer>()!;
                renderer.color = tint;
                renderers.Add(renderer);
            }
            var eye = new GameObject(host, "eye");
            eye.transform.position = new Vector3(0, 4, -1.5f);
            eye.transform.eulerAngles = new Vector3(70, 0, 0);
            var camera = eye.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = UIColor.Black;
            camera.targetTexture = new RenderTexture(256, 128);
            // Disabled, so that only the explicit Render call adds to the draw count.
            camera.enabled = false;

            var before = scene.ModelDrawCalls;
            camera.Render();
            // The three opaque copies in one draw, the fading one alone.
            Assert.Equal(2, scene.ModelDrawCalls - before);
            var together = Pixels(camera.targetTexture);

            // The same copies through raylib's own model drawing, one by one in the scene's order.
            var reference = Raylib.LoadRenderTexture(256, 128);
            // Size, background and camera must equal those of the first picture, as a single
            // differing pixel fails the test.
            Raylib.BeginTextureMode(reference);
            Raylib.ClearBackground(Color.Black);
            SceneRenderer.BeginCameraSpace(camera);
            foreach (var renderer in renderers)
            {
                var model = scene.Resources.GetModel(renderer.model!)!.Value;
                // The matrix alone places, turns and sizes the copy; the zero position and scale 1
                // passed to DrawModel add nothing to it.
                model.Transform = RenderSpace.ModelMatrix(renderer.transform);
                Raylib.DrawModel(model, Vector3.Zero, 1f, SceneRenderer.Tint(renderer));
            }
            SceneRenderer.EndCameraSpace();
            Raylib.EndTextureMode();
            var oneByOne = Pixels(reference.Texture);
            Raylib.UnloadRenderTexture(reference);

            // At least 3277 of the 32768 pixels must stand out from the black background.
            var lit = together.Count(p => p.R + p.G + p.B > 30);
            Assert.True(lit > 256 * 128 / 10, $"only {lit} pixels show a copy");
            var differing = together.Zip(oneByOne).Count(p => !p.First.Equals(p.Second));
            Assert.True(differing == 0, $"{differing} pixels differ from the copies drawn one by one");
            // Each opaque copy shows its own tint at its centre.
            var tinted = Copies.Take(3).Select(copy => together[Centre(camera, copy.X)]).ToArray();
            // The fourth copy is white and has no leading channel, so it is left out.
            Assert.True(tinted[0].R > tinted[0].G + 40 && tinted[1].G > tinted[1].R + 40 && tinted[2].B > tinted[2].R + 40,
                string.Join("; ", tinted));
        });

    /// <summary>
    /// Gives the index into a Pixels array for a point just above a copy's origin. Screen point
    /// (128, 64) becomes 64 * 256 + 128 = 16512; clamping keeps a point off the picture inside the
    /// array.
    /// </summary>
    private static int Centre(Camera camera, float x)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, 0.1f, 0));
        // Render textures are stored upside down, as the screen point counts: from the bottom.
        return Math.Clamp((int)p.Y, 0, 127) * 256 + Math.Clamp((int)p.X, 0, 255);
    }

    private static Color[] Pixels(RenderTexture texture) => Pixels(((TextureRegion)texture.Texture.RendererData!).Texture);

    /// <summary>
    /// Copies the texture from the GPU into a managed array, row after row, so the result outlives
    /// the texture. The image is native memory and has to be unloaded by hand.
    /// </summary>
    private static Color[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        var pixels = new Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            }
        }
        Raylib.UnloadImage(image);
        return pixels;
    }
}
