namespace Vorn.Engine;

/// <summary>
/// A component that takes animation events of the clips played on its object. It declares the operations it
/// takes: the engine hands it the name and argument of every event and it answers whether the name was one of
/// its own. Nothing is looked up by reflection, so data can call only what a component offers.
/// </summary>
public interface IAnimationEventReceiver
{
    bool OnAnimationEvent(string functionName, string? stringParameter);
}
