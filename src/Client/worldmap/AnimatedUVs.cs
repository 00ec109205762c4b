using System.Numerics;
using Vorn.Engine;

/// <summary>Scrolls a material's texture after each frame's updates, at the template's rate times <see cref="Speed"/>.</summary>
public class AnimatedUVs : Component
{
    public int materialIndex;
    public Vector2 uvAnimationRate = new(1, 0);
    public string textureName = Material.MainTexture;
    public float Speed = 1f;
    public Renderer? render;
    public Vector2 uvOffset;

    protected override void Start() => render = GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        uvOffset += uvAnimationRate * Engine.Clock.deltaTime * Speed;
        // The engine's renderers carry one material: number 0.
        if (render is { enabled: true } r && materialIndex == 0)
        {
            r.material ??= new Material();
            r.material.SetTextureOffset(textureName, uvOffset);
        }
    }
}
