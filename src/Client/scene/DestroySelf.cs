/*
 * Start launches a coroutine that waits out the delay, and OnDestroy stops it and drops the
 * action, so an object destroyed sooner by other means goes without running it.
 */
using System.Collections;
using Vorn.Engine;

/// <summary>Destroys its object a set time after it starts, running the completion action first.</summary>
public class DestroySelf : Component
{
    public float time;

    private Action? destoryComplate;
    private Coroutine? _pending;

    public void SetDestoryComplate(Action? complate) => destoryComplate = complate;

    protected override void Start()
    {
        StopCoroutine(_pending);
        _pending = StartCoroutine(DestroyLater());
    }

    protected override void OnDestroy()
    {
        StopCoroutine(_pending);
        _pending = null;
        destoryComplate = null;
    }

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(time);
        // Emptied before the call, so a set action runs at most once even if Start begins another
        // wait.
        var complete = destoryComplate;
        destoryComplate = null;
        complete?.Invoke();
        GameObject.Destroy(gameObject);
    }
}
