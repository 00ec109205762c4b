/*
 * Checks how a UIEvent counts a plain Action as a listener: a row's steps become calls on one new
 * event, which is raised once, and then the number of runs and IsEmpty are compared.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIEventTests
{
    // Each step is applied to a fresh event, then the event is raised once; the count is how often `a` ran.
    [Theory]
    [InlineData("", 0, true)]
    [InlineData("add", 1, false)]
    [InlineData("add add", 1, false)]
    [InlineData("set add", 1, false)]
    [InlineData("add set set", 1, false)]
    [InlineData("add clear", 0, true)]
    [InlineData("clear remove", 0, true)]
    [InlineData("add clear add", 1, false)]
    public void A_plain_action_is_one_listener_however_often_it_is_given(string steps, int runs, bool empty)
    {
        var e = new UIEvent("click");
        var count = 0;
        // One delegate instance serves the add and set steps, because a new lambda at each step
        // would be a different listener and repeats could not be recognised.
        Action a = () => count++;
        UIEventCallback other = _ => { };
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "add": e.Add(a); break;
                case "set": e.Set(a); break;
                case "clear": e.Clear(); break;
                case "remove": e.Remove(other); break;
            }
        }
        var target = new UIObject();
        e.Invoke(new UIEventContext("click", target, target, -1, default, null));
        Assert.Equal((runs, empty), (count, e.IsEmpty));
    }
}
