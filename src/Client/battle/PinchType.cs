namespace ZK;

/// <summary>What a two-finger gesture of the camera rig is taken for.</summary>
public enum PinchType
{
    None = -1,
    Zoom = 0,
    Rotate = 1,
    Up = 2,
    Max = 3,
}
