using System.Numerics;
using Vorn.Engine;

/// <summary>Turns its object at a constant speed, degrees per second about each of its own axes.</summary>
public class Rotator : Component
{
    public Vector3 rotationVector;

    protected override void Update()
    {
        var step = rotationVector * Engine.Clock.deltaTime;
        transform.localRotation = Quaternion.Normalize(transform.localRotation * Transform.FromEuler(step));
    }
}
