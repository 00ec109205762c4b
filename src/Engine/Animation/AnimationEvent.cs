namespace Vorn.Engine;

/// <summary>A moment of a clip that calls an operation by name, with an optional text argument.</summary>
public sealed record AnimationEvent(float time, string functionName, string? stringParameter = null);
