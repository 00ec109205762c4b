using Vorn.Engine;

/// <summary>A marker some scene objects carry; it does nothing.</summary>
public class FixShader : Component
{
}
