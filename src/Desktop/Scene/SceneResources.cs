using System.Buffers.Binary;
using Raylib_cs;
using Vorn.Engine;
using Texture2D = Raylib_cs.Texture2D;

namespace Vorn.Desktop.Scene;

/// <summary>
/// GPU models and pictures of the scene, one per digest however many objects or packages carry them, freed
/// once no live (not destroyed) renderer uses that digest any more. A model that cannot be read is reported
/// once and then left undrawn.
/// </summary>
internal sealed class SceneResources : IDisposable
{
    private readonly EngineLog _log;
    private readonly string _tempFolder;
    private readonly Dictionary<string, Model?> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly List<string> _unused = new();

    public SceneResources(EngineLog log)
    {
        _log = log;
        _tempFolder = Path.Combine(Path.GetTempPath(), $"vorn-models-{Environment.ProcessId}");
    }

    public int ModelCount => _models.Count(m => m.Value != null);

    public int TextureCount => _textures.Count(t => t.Value != null);

    /// <summary>How many models were read onto the GPU since start (for tests of the sharing).</summary>
    public int ModelLoads { get; private set; }

    public Model? GetModel(ModelAsset asset)
    {
        if (!_models.TryGetValue(asset.Digest, out var model))
        {
            model = Load(asset);
            _models[asset.Digest] = model;
        }
        return model;
    }

    public Texture2D? GetTexture(Vorn.Engine.Texture2D picture)
    {
        if (!_textures.TryGetValue(picture.Digest, out var texture))
        {
            var image = Raylib.LoadImageFromMemory(".png", picture.EncodedBytes);
            if (image.Width == 0)
            {
                _log.Write(LogType.Error, $"picture {picture.name} could not be decoded");
                texture = null;
            }
            else
            {
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                texture = t;
            }
            _textures[picture.Digest] = texture;
        }
        return texture;
    }

    // Pictures put on a mesh's material at run time (a loaded flag, a balloon's number), each read once.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Vorn.Engine.UI.UITexture, Vorn.Engine.Texture2D?> _materialPictures = new();

    /// <summary>The main texture a mesh's material carries as a picture of the scene; none for a picture without pixels.</summary>
    public Vorn.Engine.Texture2D? MaterialPicture(Vorn.Engine.Material? material)
    {
        if (material?.mainTexture is not { IsDisposed: false } picture || (picture.Encoded == null && picture.Picture == null))
        {
            return null;
        }
        if (!_materialPictures.TryGetValue(picture, out var texture))
        {
            // A web picture comes decoded; it is encoded once for the scene's picture store.
            texture = Vorn.Engine.Texture2D.FromPng("material picture", picture.Encoded ?? picture.Picture!.EncodePng());
            _materialPictures.Add(picture, texture); // a picture that is no PNG is kept as none, not tried again
        }
        return texture;
    }

    /// <summary>Frees what no live renderer of the engine uses.</summary>
    public void Sweep(SceneSystem scenes)
    {
        _used.Clear();
        foreach (var r in scenes.LiveComponents<MeshRenderer>())
        {
            if (r.model != null)
            {
                _used.Add(r.model.Digest);
            }
            if (r.texture != null)
            {
                _used.Add(r.texture.Digest);
            }
            if (MaterialPicture(r.material) is { } onMaterial)
            {
                _used.Add(onMaterial.Digest);
            }
        }
        foreach (var line in scenes.LiveComponents<LineRenderer>())
        {
            if (line.texture != null)
            {
                _used.Add(line.texture.Digest);
            }
        }
        // Runs every frame: the unused digests are gathered into one kept list, not a new one each time.
        _unused.Clear();
        foreach (var digest in _models.Keys)
        {
            if (!_used.Contains(digest))
            {
                _unused.Add(digest);
            }
        }
        foreach (var digest in _unused)
        {
            if (_models.Remove(digest, out var m) && m is { } model)
            {
                Raylib.UnloadModel(model);
            }
        }
        _unused.Clear();
        foreach (var digest in _textures.Keys)
        {
            if (!_used.Contains(digest))
            {
                _unused.Add(digest);
            }
        }
        foreach (var digest in _unused)
        {
            if (_textures.Remove(digest, out var t) && t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
    }

    // raylib reads glTF from a file: the checked bytes go to a private temporary file named by their digest.
    private Model? Load(ModelAsset asset)
    {
        var bytes = asset.GlbBytes;
        if (!ModelAsset.LooksLikeGlb(bytes) || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8)) != bytes.Length)
        {
            _log.Write(LogType.Error, $"model {asset.name} is not a glTF binary of {bytes.Length} bytes");
            return null;
        }
        var path = Path.Combine(_tempFolder, asset.Digest + ".glb");
        try
        {
            Directory.CreateDirectory(_tempFolder);
            File.WriteAllBytes(path, bytes);
            var model = Raylib.LoadModel(path);
            if (!HasVertices(model))
            {
                Raylib.UnloadModel(model);
                _log.Write(LogType.Error, $"model {asset.name} has no mesh raylib can draw");
                return null;
            }
            ModelLoads++;
            return model;
        }
        catch (IOException e)
        {
            _log.Write(LogType.Error, $"model {asset.name} could not be staged for loading: {e.Message}");
            return null;
        }
        finally
        {
            TryDelete(path);
        }
    }

    private static unsafe bool HasVertices(Model model)
    {
        if (model.MeshCount == 0 || model.Meshes == null)
        {
            return false;
        }
        for (var i = 0; i < model.MeshCount; i++)
        {
            if (model.Meshes[i].VertexCount > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        foreach (var m in _models.Values)
        {
            if (m is { } model)
            {
                Raylib.UnloadModel(model);
            }
        }
        foreach (var t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        _models.Clear();
        _textures.Clear();
        try
        {
            Directory.Delete(_tempFolder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
