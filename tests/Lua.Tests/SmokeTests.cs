/*
 * Checks that a LuaFixture evaluates a chunk, with the number arriving as a double.
 */
namespace Vorn.Lua.Tests;

public class SmokeTests
{
    [Fact]
    public void Runs_a_chunk()
    {
        using var f = new LuaFixture();
        Assert.Equal(3.0, f.Eval("return 1 + 2"));
    }
}
