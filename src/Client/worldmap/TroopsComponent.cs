using Vorn.Engine;

/// <summary>The troop balloon's number and pop: "sprout" when the stationed count changes, back to "idle" after <see cref="time"/> seconds.</summary>
public class TroopsComponent : Component
{
    public Animation? ani;
    public float time = 2f;
    public float tempTime;
    public bool playAni;

    protected override void Awake() => ani = GetComponent<Animation>();

    public void PlayAni()
    {
        playAni = true;
        tempTime = 0;
        ani?.Play("sprout");
    }

    protected override void Update()
    {
        if (!playAni)
        {
            return;
        }
        tempTime += Engine.Clock.deltaTime;
        if (tempTime >= time)
        {
            playAni = false;
            ani?.Play("idle");
        }
    }
}
