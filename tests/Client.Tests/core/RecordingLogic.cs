using Vorn.Engine;
using Vorn.Game;
using Vorn.Net;

namespace Vorn.Client.Tests.Core;

/// <summary>A scene logic that writes down what the game thread asks of it.</summary>
internal sealed class RecordingLogic : LogicBase
{
    public List<string> Calls { get; } = new();

    /// <summary>Each PostPhysSyncTick with the engine frame it ran on and the time it carried.</summary>
    public List<(int Frame, float Time)> PostPhys { get; } = new();

    /// <summary>The first int of each message offered, read from where the message stood.</summary>
    public List<int> FirstInts { get; } = new();

    public bool Takes { get; set; }

    public override void Init() => Calls.Add("Init");

    public override void Release() => Calls.Add("Release");

    public override void Tick(float deltaTime) => Calls.Add("Tick");

    public override void PostPhysSyncTick(float dDeltaTime) => PostPhys.Add((EngineHost.Current.Clock.frameCount, dDeltaTime));

    public override bool HandleMessage(CNetMessage iMsg)
    {
        FirstInts.Add(iMsg.ReadInt());
        return Takes;
    }
}
