using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;

namespace Vorn.Client.Tests.Battle;

/// <summary>
/// The game against the peer with the battle scene entered from the city: the real scene, packages, unit
/// models and cards, on the test clock.
/// </summary>
internal sealed class ReplayRig : IDisposable
{
    public const double Frame = 1.0 / 30;

    public ReplayRig(string? extraScript = null)
    {
        Rig = new GameRig(firstScript: GameRig.FirstScript + Scripts + (extraScript ?? ""));
        CopyPackages();
        Thread = Rig.EnterGame();
    }

    // The script functions the replay calls, each noting its call.
    private const string Scripts = """

        Tools = { LoadHead = function(spa) note('LoadHead ' .. tostring(spa)); if spa == '' then return nil end; return 'pkg://common/quality_' .. (#spa % 5 + 1) end }
        PerformanceManager = { SetPanel = function(p) note('SetPanel ' .. tostring(p ~= nil)) end }
        GuideSection2 = { Guide223 = function() note('Guide223') end }
        UIManager.HandleHuntReslut = function(msg) note('HandleHuntReslut ' .. msg:ReadInt() .. ' ' .. msg:ReadInt() .. ' ' .. msg:ReadInt()) end
        """;

    public GameRig Rig { get; }

    public GameThread Thread { get; }

    public EngineHost Host => Rig.Host;

    public BattleLogic Logic => Thread.iBattleLogic!;

    /// <summary>Enters the battle with a report and waits until its pages exist and every unit's model and card have arrived.</summary>
    public void StartReport(string record)
    {
        CopyPackages();
        Thread.BattleReplay(record);
        WaitPlaced();
    }

    /// <summary>Every shipped package in the data folder, where the update engine puts them in a real run.</summary>
    public static void CopyPackages()
    {
        var source = ShippedContent.Packages;
        foreach (var file in Directory.GetFiles(source, "*.ab", SearchOption.AllDirectories))
        {
            var target = Stavix.Util.DataPath + Path.GetRelativePath(source, file);
            if (!File.Exists(target))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    public void WaitPlaced() =>
        Rig.Pump(() => Logic.BattleUI != null && Logic.m_listAllArmy.Count > 0 && Logic.m_listAllArmy.All(u => u.IsLoaded && u.m_UnitPanel != null), "the battle's units and cards");

    /// <summary>Frames of the test clock, the given seconds in all.</summary>
    public void Run(double seconds, double frame = Frame) => Rig.Step(seconds, frame);

    /// <summary>Frames until the condition holds, at most the given seconds of test time; false when it never did.</summary>
    public bool RunUntil(Func<bool> done, double seconds, double frame = Frame)
    {
        for (var t = 0.0; t < seconds; t += frame)
        {
            if (done())
            {
                return true;
            }
            Rig.Engine.Time.Advance(frame);
            Host.Frame();
        }
        return done();
    }

    public UITextField? RoundLabel => Logic.m_RoundNoText;

    public SingleArmyUnit Unit(string id) => Logic.GetUnitByID(id) ?? throw new InvalidOperationException("no unit " + id);

    public void Dispose() => Rig.Dispose();
}
