using Vorn.Engine;

namespace Stavix;

/// <summary>The framework's entry component in the first scene: starts the facade.</summary>
public class Main : Component
{
    protected override void Start() => AppFacade.Instance.StartUp();
}
