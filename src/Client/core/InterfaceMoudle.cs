namespace Vorn.Game;

/// <summary>How the application drives its current top-level module.</summary>
public interface InterfaceMoudle
{
    void Tick(float deltaTime);

    void OnApplicationPause();

    void OnLevelLoaded(int nScene);

    void Release();

    void OnApplicationQuit();
}
