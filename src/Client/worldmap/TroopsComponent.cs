using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The troop balloon: its number picture (entries 0 to 8 show 1 to 9, entry 9 more than nine), its border
/// colour, and its pop: "sprout" when the stationed count changes, back to "idle" after <see cref="time"/> seconds.
/// </summary>
public class TroopsComponent : Component
{
    public List<UITexture?> numTextures = new();
    public Renderer? numRender;
    public Renderer? borderRender;
    public Animation? ani;
    public float time = 2f;
    public float tempTime;
    public bool playAni;

    // The objects the data names for the two renderers; their renderers are taken when first needed, as a copy's
    // objects get their components only after the references are set.
    internal GameObject? numRenderObject;
    internal GameObject? borderRenderObject;

    protected override void Awake() => ani = GetComponent<Animation>();

    public void SetNum(int num)
    {
        numRender ??= numRenderObject?.GetComponent<Renderer>();
        if (numRender == null)
        {
            return;
        }
        var index = num >= 10 ? 9 : Math.Max(num, 1) - 1;
        numRender.material ??= new Material();
        numRender.material.mainTexture = index < numTextures.Count ? numTextures[index] : null;
    }

    public void SetColor(Vector4 colour)
    {
        borderRender ??= borderRenderObject?.GetComponent<Renderer>();
        if (borderRender != null)
        {
            borderRender.material ??= new Material();
            borderRender.material.color = colour;
        }
    }

    public void PlayAni()
    {
        if (ani == null)
        {
            return;
        }
        playAni = true;
        tempTime = 0;
        ani.Play("sprout");
    }

    protected override void Update()
    {
        if (!playAni || ani == null)
        {
            return;
        }
        tempTime += Engine.Clock.deltaTime;
        if (tempTime >= time)
        {
            playAni = false;
            ani.Play("idle");
        }
    }
}
