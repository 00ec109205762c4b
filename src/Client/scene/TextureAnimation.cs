using System.Numerics;
using Vorn.Engine;

/// <summary>Scrolls its object's main texture sideways with the game time (flowing water, belts).</summary>
public class TextureAnimation : Component
{
    public float scrollSpeed = 0.5f;

    public Renderer? rend;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        // A renderer from scene data draws without a material of its own until something needs one.
        if (rend != null)
        {
            rend.material ??= new Material();
        }
    }

    protected override void Update()
    {
        if (rend?.material is { } material)
        {
            material.mainTextureOffset = new Vector2(-Engine.Clock.time * scrollSpeed, 0);
        }
    }
}
