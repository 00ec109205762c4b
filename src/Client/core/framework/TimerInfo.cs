/*
 * Pairs a target component with the flags TimerManager checks on each run; tick counts the
 * completed TimerUpdate calls.
 */
using Vorn.Engine;

namespace Stavix;

/// <summary>One entry of the script timer manager.</summary>
public class TimerInfo
{
    public long tick;
    public bool stop;
    public bool delete;
    public Component target;
    public string className;

    public TimerInfo(string className, Component target)
    {
        this.className = className;
        this.target = target;
        delete = false;
    }
}
