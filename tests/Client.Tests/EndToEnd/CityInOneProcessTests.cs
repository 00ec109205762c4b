using System.Numerics;
using Stavix;
using Vorn.Client.Tests.City;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The peer's world and the client in one process, headless, with the shipped scripts and city: the plates show
/// the world's slots, a tap on a building glides the camera to it, and the peer's level-up plays the upgrade.
/// </summary>
public sealed class CityInOneProcessTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    private ClientTestEngine Engine => _peer.Engine;

    private static CityMap Map => CityMap.Inst;

    private static UIComponent? Plate(int id) => CityRig.Decoration(id, "name_" + id)?.GetComponent<UIWorldPanel>()?.ui;

    private static string? Text(UIComponent? ui, string child) => ui?.GetChild<UITextField>(child)?.Text;

    [Fact]
    public void The_city_shows_the_world_a_tap_glides_to_a_building_and_a_level_up_plays_its_upgrade()
    {
        // The test pushes the level-up itself.
        _peer.World.World.Pushes.Clear();
        _peer.EnterCity();
        EndToEndRun.Until(Engine, () => Text(Plate(1), "lv_text") == "7" && Text(Plate(12), "lv_text") == "0", "the plates of the slots");

        Assert.Equal("Town Hall", Text(Plate(1), "name_text"));
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        lua.DoString("""
            local click = CityManager.OnClickObject
            CityManager.OnClickObject = function(slot) ClickedSlot = slot.id; click(slot) end
            """);

        // The building's middle, where the mouse would press it.
        var slot = Map.GetMapObject(2)!;
        var camera = Camera.main!;
        var screen = camera.WorldToScreenPoint(slot.component!.transform.position + new Vector3(0, 0.3f, 0));
        var at = new Vector2(screen.X, Engine.Host.ScreenHeight - screen.Y);
        var root = Engine.Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
        Assert.Equal(2d, lua.DoString("return ClickedSlot")![0]);
        EndToEndRun.Until(Engine, () => !Map.CameraMoving, "the end of the glide");
        Assert.Equal((slot.component.CameraOffset, 20f), (camera.transform.position, camera.fieldOfView));
        EndToEndRun.Until(Engine, () => (bool)lua.DoString("return UIManager.IsShowUI('UIBuildingInfo')")![0]!, "the building's panel");

        // The city's script knows the levels once the set-up has told it (a frame after the last slot).
        EndToEndRun.Until(Engine, () => Equals(lua.DoString("return CityManager.levels[6]")![0], 4d), "the script's record of the levels");
        // The frames go on on this thread while the peer sends (the Lua runtime stays on its own thread).
        var push = _peer.Game.PushAsync(_peer.World.LevelUp(6));
        EndToEndRun.Until(Engine, () => push.IsCompleted, "the level-up push");
        EndToEndRun.Until(Engine, () => CityRig.Decoration(6, "build_6") != null, "the scaffold");
        EndToEndRun.Until(Engine, () => CityRig.Decoration(6, "upgrade_effect_6") != null, "the upgrade effect");
        Assert.Equal("5", Text(Plate(6), "lv_text"));
        Assert.Null(CityRig.Decoration(6, "build_6"));
        EndToEndRun.Until(Engine, () => CityRig.Decoration(6, "upgrade_effect_6") == null, "the end of the effect");
        lock (Engine.Lines)
        {
            Assert.DoesNotContain(Engine.Lines, l => l.Type is LogType.Exception);
            Assert.DoesNotContain(Engine.Lines, l => l.Text.Contains("CityManager") || l.Text.Contains("city:"));
        }
    }
}
