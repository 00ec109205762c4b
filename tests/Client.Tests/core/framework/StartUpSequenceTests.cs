using Stavix;
using Vorn.Engine;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Core.Framework;

public class StartUpSequenceTests
{
    [Fact]
    public void A_develop_start_reaches_the_enter_game_step()
    {
        using var fx = new StartUpFixture(BT.DEVELOP_SELECT_SERVER);
        fx.Start();
        fx.RunUntilEnterGame();
        Assert.Equal(new[]
        {
            "BeginToGetTheConfiguration", "SucceedToGetTheConfiguration", "BeginToCheckVersionInfo", "SucceedToCheckVersionInfo",
            "StartingGame", "BeginToLoadTheLanguage", "BeginToLoadBaseTheLanguage", "SucceedToLoadTheLanguage",
        }, fx.Events);
    }
}
