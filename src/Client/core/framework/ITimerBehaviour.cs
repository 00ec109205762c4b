namespace Stavix;

/// <summary>What a timer target offers: a call at each tick of the timer manager.</summary>
public interface ITimerBehaviour
{
    void TimerUpdate();
}
