using System.Numerics;
using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// Map cells of a world map logic whose layers exist, with the real pool on a template loader the test
/// completes (<see cref="Deliver"/>) and the script calls recorded.
/// </summary>
internal sealed class CellRig : IDisposable
{
    private readonly List<(string Art, Action<GameObject?, LoadEventData> Callback, object?[] Data)> _pending = new();
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    /// <param name="withView">The camera and ground of <see cref="MapView"/> over the own city, for the block around the screen centre.</param>
    public CellRig(bool withView = false, int ownCity = 499013)
    {
        Rig = new WorldMapRig(ownCity, withView);
        World.dicFeture = TypeDirection.CreateDirectionDic();
        World.Scripts = new WorldMapScripts(Scripts.Call);
        World.cityParent = Layer("Citys");
        World.monsterParent = Layer("Monsters");
        World.allianceParent = Layer("Alliances");
        World.minesParent = Layer("Mines");
        World.allianceNpcParent = Layer("AllianceNpc");
        World.nameLevelParent = Layer("NameLevel");
        World.regionLineParent = Layer("RegionLine");
        World.otherParent = Layer("Other");
        Map.worldPool = Pool = new WorldPool((art, callback, data) => _pending.Add((art, callback, data)));
    }

    public WorldMapRig Rig { get; }

    public WorldMapLogic World => Rig.World;

    public MapLogic Map => World.mapLogic;

    public WorldPool Pool { get; }

    public RecordingScripts Scripts { get; } = new();

    public ClientTestEngine Engine => Rig.Engine;

    public int PendingLoads => _pending.Count;

    /// <summary>Shipped templates for the arts it answers; the others are plain ones.</summary>
    public Func<string, GameObject?>? Shipped { get; set; }

    /// <summary>Arts that load as none (the pool makes a cube); every other art is a plain template.</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    private Transform Layer(string name) => new GameObject(Rig.Host, name).transform;

    /// <summary>The template of an art: with the model offsets of a real model when asked.</summary>
    public GameObject Template(string art, bool selfDestroying = false, bool offsets = false, bool balloon = false)
    {
        if (_templates.TryGetValue(art, out var t))
        {
            return t;
        }
        t = new GameObject(Rig.Host, "template " + art);
        t.SetActive(false);
        t.transform.localScale = new Vector3(2, 2, 2);
        if (selfDestroying)
        {
            t.AddComponent<DestroySelf>().time = 1;
        }
        if (offsets)
        {
            var c = t.AddComponent<LandComponent>();
            c.NameOffset = new Vector3(0, 0, -1);
            c.TroopOffset = new Vector3(0, 2, 0);
            c.GotoOffset = new Vector3(0, 3, 0);
            c.GotoScale = new Vector3(5, 5, 5);
        }
        if (balloon)
        {
            var clips = t.AddComponent<Animation>();
            clips.playAutomatically = false;
            clips.AddClip(new AnimationClip("sprout", 0.5f, WrapMode.Once));
            clips.AddClip(new AnimationClip("idle", 1f, WrapMode.Loop));
            t.AddComponent<TroopsComponent>();
        }
        return _templates[art] = t;
    }

    /// <summary>Completes every load asked for so far, and those the deliveries ask for.</summary>
    public void Deliver()
    {
        while (_pending.Count > 0)
        {
            var (art, callback, data) = _pending[0];
            _pending.RemoveAt(0);
            callback(Missing.Contains(art) ? null : Shipped?.Invoke(art) ?? Template(art, balloon: art == LandTroopsGo.Art), new LoadEventData(data));
        }
    }

    /// <summary>A new cell in the cache with a plain ground record of that id.</summary>
    public MapLand Cell(int mapId)
    {
        var cell = MapLand.Create(Map);
        cell.CreateLandBase(new LandBase { mapId = mapId, canPlace = 1 });
        Map.AddMapLand(cell);
        return cell;
    }

    public void Frames(int n) => Engine.Frames(n);

    /// <summary>The live scene objects whose name starts so, active ones only.</summary>
    public List<GameObject> Active(string prefix) => SceneObjects(Rig.Host)
        .Where(g => g.activeInHierarchy && g.name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Every live object of the active and the persistent scene.</summary>
    public static IEnumerable<GameObject> SceneObjects(EngineHost host)
    {
        var scenes = host.Scenes;
        foreach (var root in scenes.ActiveScene.GetRootGameObjects().Concat(scenes.PersistentScene.GetRootGameObjects()))
        {
            foreach (var go in Walk(root.transform))
            {
                yield return go;
            }
        }

        static IEnumerable<GameObject> Walk(Transform t)
        {
            if (t.gameObject.IsDestroyed)
            {
                yield break;
            }
            yield return t.gameObject;
            foreach (var child in t.Children.ToList())
            {
                foreach (var go in Walk(child))
                {
                    yield return go;
                }
            }
        }
    }

    public void Dispose() => Rig.Dispose();
}
