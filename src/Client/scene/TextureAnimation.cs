using System.Numerics;
using Vorn.Engine;

/// <summary>Scrolls its object's main texture sideways with the game time (flowing water, belts).</summary>
public class TextureAnimation : Component
{
    public float scrollSpeed = 0.5f;

    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (rend?.material is { } material)
        {
            material.mainTextureOffset = new Vector2(-Engine.Clock.time * scrollSpeed, 0);
        }
    }
}
