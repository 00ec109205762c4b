using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;

namespace Vorn.Client.Tests.Battle;

/// <summary>The replay of a battle report against the peer: stages, rounds, pause, skip, the end and the replay.</summary>
public sealed class BattleReplayTests : IDisposable
{
    private readonly ReplayRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void A_report_plays_its_rounds_in_turn_and_ends_with_the_result_panel()
    {
        _r.StartReport(BattleRecords.Good);
        var logic = _r.Logic;
        Assert.True(_r.RunUntil(() => logic.m_Win != null, 60), "the result panel; errors: " + string.Join("; ", _r.Rig.Errors));
        Assert.Equal("Round 3", _r.RoundLabel!.Text);
        Assert.Fail(string.Join("\n", _r.Rig.Errors) + "\nWARN:" + string.Join("\n", _r.Rig.Engine.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text)));
    }
}
