using Vorn.Engine;

/// <summary>
/// Feeds random factors and an alpha to a static-noise material every fixed step; the scripts set its strength.
/// Key A switches to random ranges, unless the player is typing into a text input.
/// </summary>
public class RandomNoiseControl : Component
{
    public Material? curMat;
    public float ran1;
    public float ran2;
    public float ran3;
    public float Ran1Min = 1;
    public float Ran1Max = 10;
    public float Ran2Min = 1;
    public float Ran2Max = 50;
    public float Ran3Min = 1;
    public float Ran3Max = 50;

    private float _alphaSize = 0.2f;

    /// <summary>0 off, 1 random factors within the ranges, 2 random ranges as well.</summary>
    public int Mode { get; set; } = 1;

    /// <summary>The noise's alpha, kept within 0 to 1 and written to the material at once.</summary>
    public float AlphaSize
    {
        get => _alphaSize;
        set
        {
            _alphaSize = Math.Clamp(value, 0f, 1f);
            SetRenderAlphaSize();
        }
    }

    public void SetRenderAlphaSize() => curMat?.SetFloat("_AlphaSize", _alphaSize);

    protected override void Start() => curMat = GetComponent<Renderer>()?.material;

    protected override void FixedUpdate()
    {
        if (Engine.Keys.GetKeyDown(KeyCode.A) && Engine.UI.Root.Focus == null)
        {
            Mode = 2;
        }
        if (curMat == null)
        {
            return;
        }
        var random = Engine.Random;
        switch (Mode)
        {
            case 0:
                _alphaSize = ran1 = ran2 = ran3 = 0;
                break;
            case 1:
                RandomFactors(random);
                break;
            case 2:
                Ran1Min = random.Range(1, 100);
                Ran1Max = random.Range(1, 100);
                Ran2Min = random.Range(1, 100);
                Ran2Max = random.Range(1, 100);
                Ran3Min = random.Range(1, 100);
                Ran3Max = random.Range(1, 100);
                RandomFactors(random);
                _alphaSize = 0.3f;
                break;
        }
        curMat.SetFloat("_Factor1", ran1);
        curMat.SetFloat("_Factor2", ran2);
        curMat.SetFloat("_Factor3", ran3);
        curMat.SetFloat("_AlphaSize", _alphaSize);
    }

    private void RandomFactors(EngineRandom random)
    {
        ran1 = random.Range(Ran1Min, Ran1Max);
        ran2 = random.Range(Ran2Min, Ran2Max);
        ran3 = random.Range(Ran3Min, Ran3Max);
    }
}
