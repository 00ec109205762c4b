/*
 * Checks how the build type and the settings file end up in the static switches of AppConst, VGLog
 * and VersionInfo. The usual path is to set VersionInfo, directly or through BuildSettings.Load
 * and Apply, then build the first scene and read the switches. Because these are process-wide
 * statics, each test makes its own ClientTestEngine first, and the values under test must be in
 * place before the scene is built.
 */
using Stavix;
using Vorn.Engine;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Core;

public class BuildSettingsTests
{
    [Theory]
    [InlineData(BT.DEVELOP, true, true, true, false, false)]
    [InlineData(BT.DEVELOP_SELECT_SERVER, true, true, true, false, false)]
    [InlineData(BT.DEVELOP_SPECITFY_SERVER, true, true, true, true, false)]
    [InlineData(BT.INPUT_SYSTEM_ID, false, false, false, true, false)]
    [InlineData(BT.LIVE, false, false, false, true, true)]
    [InlineData(BT.LIVE_LOG, true, true, true, true, false)]
    public void Waking_sets_the_switches_by_build_type(BT type, bool screenLog, bool log, bool debugLog, bool vornLogin, bool kochava)
    {
        using var engine = new ClientTestEngine();
        // The type has to be set before the build, since the scene's objects read it as they wake.
        VersionInfo.BType = type;
        FirstScene.Build(engine.Host);
        Assert.Equal((screenLog, log, debugLog, vornLogin, kochava),
            (AppConst.OpenScreenLog, VGLog.EnableLog, VGLog.EnableDebugLog, AppConst.UseVornLogin, AppConst.Kochava_));
    }

    [Fact]
    public void An_unknown_build_type_leaves_the_switches_as_they_are()
    {
        using var engine = new ClientTestEngine();
        AppConst.OpenScreenLog = true;
        AppConst.Kochava_ = true;
        // 17 stands for a value outside the known types. EnableLog is not set by this test, so the
        // check also relies on it being on in a fresh engine.
        AppSeting.ApplyBuildSwitches((BT)17);
        Assert.True(AppConst.OpenScreenLog && AppConst.Kochava_ && VGLog.EnableLog);
    }

    [Theory]
    [InlineData("DEVELOP", false)]
    [InlineData("DEVELOP_SELECT_SERVER", true)]
    [InlineData("LIVE", true)]
    public void The_settings_file_turns_the_update_and_script_packages_off_for_develop_at_start_up(string type, bool on)
    {
        using var engine = new ClientTestEngine();
        // The opposite build type first, as an earlier start in the same process would leave the switches.
        new BuildSettings { BuildType = on ? "DEVELOP" : "LIVE" }.Apply();
        Directory.CreateDirectory(engine.DataPath);
        var path = Path.Combine(engine.DataPath, BuildSettings.FileName);
        File.WriteAllText(path, $"{{ \"buildType\": \"{type}\" }}");

        var settings = BuildSettings.Load(path, out var error);
        Assert.Null(error);
        settings.Apply();
        // The facade is dropped before the build so that its managers are created under the
        // settings just applied, and again at the end so that no later test meets them.
        AppFacade.ResetForTests();
        FirstScene.Build(engine.Host);
        engine.Frames(1);

        Assert.Equal((on, on, on), (AppConst.UpdateMode, AppConst.LuaBundleMode, AppConst.LuaByteMode));
        var game = AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!;
        // The switch must also reach the hot-update engine held by the game manager, which is why
        // a frame has to run before the manager is looked up.
        Assert.Equal(on, game.HotEngine!.OpenHotUpdate);
        AppFacade.ResetForTests();
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "android", "mq-android-googleplay-en-01")]
    [InlineData(RuntimePlatform.LinuxPlayer, "PC_CLIENT", "mq-pc-en-01")]
    [InlineData(RuntimePlatform.WindowsPlayer, "PC_CLIENT", "mq-pc-en-01")]
    [InlineData(RuntimePlatform.LinuxEditor, "android", "mq-android-googleplay-en-01")]
    public void The_desktop_player_is_the_pc_client(RuntimePlatform platform, string expectedPlatform, string expectedPackage)
    {
        // The platform is fixed when the engine is made. The Linux editor counts as android,
        // unlike the Linux player, while version, server name, language and channel are the same
        // on all four rows.
        using var engine = new ClientTestEngine(platform);
        FirstScene.Build(engine.Host);
        Assert.Equal(expectedPlatform, AppConst.platform);
        Assert.Equal(expectedPackage, AppConst.package_id);
        Assert.Equal("1.6.0", AppConst.Version);
        Assert.Equal("Dustreach", AppConst.ServerName);
        Assert.Equal("en", AppConst.language);
        Assert.Equal("google-play", AppConst.channel);
    }

    [Theory]
    [InlineData(VersionInfo.PAY_SDK_CHANNEL_TYPE.GOOGLE_PAY, "google-play")]
    [InlineData(VersionInfo.PAY_SDK_CHANNEL_TYPE.APP_STORE, "app-stroe")]
    [InlineData(VersionInfo.PAY_SDK_CHANNEL_TYPE.VORN, "")]
    public void Pay_channel_id(VersionInfo.PAY_SDK_CHANNEL_TYPE type, string expected)
    {
        using var engine = new ClientTestEngine();
        // No scene is built here: the id follows from PCType alone, and VORN gives an empty one.
        VersionInfo.PCType = type;
        Assert.Equal(expected, AppConst.PayChannelId);
    }

    [Fact]
    public void The_settings_file_chooses_the_build_and_a_broken_one_keeps_the_shipped_values()
    {
        using var engine = new ClientTestEngine();
        Directory.CreateDirectory(engine.DataPath);
        var good = Path.Combine(engine.DataPath, "good.json");
        // The text holds a comment after the brace, so the reader must accept JSON with comments.
        // It leaves out the first-package setting, which is then expected to be false.
        File.WriteAllText(good, "{ // desktop\n \"buildType\": \"DEVELOP_SPECITFY_SERVER\", \"developerHost\": \"http://10.0.0.5:81/\", \"specifyPort\": 9000, \"isCompression\": true }");
        var settings = BuildSettings.Load(good, out var error);
        Assert.Null(error);
        settings.Apply();
        Assert.Equal(BT.DEVELOP_SPECITFY_SERVER, VersionInfo.BType);
        Assert.Equal(9000, VersionInfo.SpecifyPort);
        Assert.True(VersionInfo.IsCompression);
        Assert.False(VersionInfo.IsFirstPackage);
        // Resetting AppConst after Apply shows that the web address is derived from the applied
        // developer host, with "platform/" appended, and not from a value AppConst held before.
        AppConst.ResetForTests();
        Assert.Equal("http://10.0.0.5:81/platform/", AppConst.WebUrl);

        var bad = Path.Combine(engine.DataPath, "bad.json");
        File.WriteAllText(bad, "{ \"buildType\": \"NIGHTLY\" }");
        // An unknown build type does not throw: Load names it in the error and returns settings
        // whose type is LIVE, so a caller can go on with them.
        var fallback = BuildSettings.Load(bad, out error);
        Assert.Contains("NIGHTLY", error);
        Assert.Equal("LIVE", fallback.BuildType);
    }
}
