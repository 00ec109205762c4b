namespace Vorn.Engine;

/// <summary>Turns its object to face the main camera each frame (after the other updates), so plates stay readable.</summary>
public sealed class Billboard : Component
{
    protected internal override void LateUpdate()
    {
        if (Camera.main is { } camera)
        {
            transform.rotation = camera.transform.rotation;
        }
    }
}
