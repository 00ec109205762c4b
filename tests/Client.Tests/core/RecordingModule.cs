using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Client.Tests.Core;

/// <summary>A top-level module that writes its calls to the engine log, so that their order among other lines shows.</summary>
internal sealed class RecordingModule : InterfaceMoudle
{
    public const string Released = "recording module released";

    public void Tick(float deltaTime)
    {
    }

    public void OnApplicationPause()
    {
    }

    public void OnLevelLoaded(int nScene)
    {
    }

    public void Release() => EngineHost.Current.Log.Write(LogType.Log, Released);

    public void OnApplicationQuit()
    {
    }
}
