/*
 * Builds small templates in code and checks what a cell does with them: pose and scale, idle and
 * hunt clips, resource tint, balloon picture and border, and the flag's downloaded picture. Show
 * is the usual path: it puts a record into its cell and runs frames and deliveries until the model
 * and its marks are live. Tests then read the live copy, or recycle it to see what the pool hands
 * out next. The flag tests also share the static IconLoader, whose pool counts the uses of a
 * picture, so Dispose resets it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The looks of a cell's model, plate and balloon by kind, with the real pool and the test clock.</summary>
public sealed class LandLookTests : IDisposable
{
    private readonly CellRig _rig = new();

    public void Dispose()
    {
        // IconLoader is reached through a static instance and would outlive the rig, so pictures
        // pooled by one test would otherwise be visible to the next.
        IconLoader.ResetForTests();
        _rig.Dispose();
    }

    private MapLand Show(LandObject record)
    {
        // The cell is picked by the record's mapId, so a test that wants two cells must give its
        // records different ids.
        var cell = _rig.Cell(record.mapId);
        cell.CreateLandObject(record);
        // Two rounds of frames and delivery are run, so that something requested while the first
        // delivery is handled arrives as well.
        _rig.Frames(2);
        _rig.Deliver();
        _rig.Frames(1);
        _rig.Deliver();
        return cell;
    }

    private static Animation Clips(GameObject template, params string[] names)
    {
        var ani = template.AddComponent<Animation>();
        // With automatic play off, LastClip tells what the code under test played and not what the
        // component started by itself.
        ani.playAutomatically = false;
        foreach (var n in names)
        {
            ani.AddClip(new AnimationClip(n, 1f, WrapMode.Once));
        }
        return ani;
    }

    [Theory]
    [InlineData(LandObjectType.Monster, true)]
    [InlineData(LandObjectType.InvasionMonster, true)]
    [InlineData(LandObjectType.AllianceNpc, true)]
    [InlineData(LandObjectType.City, false)]
    [InlineData(LandObjectType.Mines, false)]
    public void Creatures_turn_by_a_whole_degree_and_grow_by_a_third_and_the_others_keep_the_template_s_pose(LandObjectType kind, bool creature)
    {
        // A fixed seed makes the random turn of a creature the same on each run.
        _rig.Rig.Host.Random.InitState(7);
        var record = LandObject.Create(kind, null)!;
        // Adding the kind to the id gives each row its own cell, and the art name likewise gives
        // it its own template.
        record.mapId = 3000 + (int)kind;
        record.art = "model_" + kind;
        var model = Show(record).landBaseGo!.gameObject!;

        // The template's own scale is 2, which the other kinds keep; a creature ends at 2 × 1.3 =
        // 2.6.
        var expected = new Vector3(2, 2, 2) * (creature ? 1.3f : 1f);
        Assert.True(Vector3.Distance(expected, model.transform.localScale) < 1e-5f);
        // The turn is read back from where the model's forward axis points. A Y near zero shows
        // that it turned about the vertical axis alone.
        var forward = Vector3.Transform(Vector3.UnitZ, model.transform.rotation);
        Assert.True(MathF.Abs(forward.Y) < 1e-5f);
        // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder maps that to 0 to
        // 360, so -90 becomes 270.
        var degrees = (MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI + 360) % 360;
        Assert.True(MathF.Abs(degrees - MathF.Round(degrees)) < 1e-3f, degrees.ToString());
        Assert.Equal(creature, model.GetComponent<LandObjectAnimationController>() != null);
        if (!creature)
        {
            Assert.True(degrees < 1e-3f);
        }
    }

    [Fact]
    public void The_idle_cycle_never_plays_its_first_draw_or_a_clip_twice_in_a_row_and_a_hunt_state_locks_it()
    {
        var template = _rig.Template("wolf");
        Clips(template, "idle_1", "idle_2", "idle_3", "normal", "enraged", "evasive");
        // The draws fall into three bands: below 30 is idle_1, 30 to 59 is idle_2 and 60 upwards
        // is idle_3. The values 29, 30, 59 and 60 sit on the edges, so a shifted boundary changes
        // which clip plays.
        var draws = new Queue<int>([10, 29, 30, 45, 59, 99, 60, 1]);
        var controller = template.AddComponent<LandObjectAnimationController>();
        // The delegate is set on the template before Show, and the live copy draws from the same
        // queue. The queue's order is therefore the exact order of draws across the start and both
        // callbacks.
        controller.draw = () => draws.Dequeue();
        var model = Show(new LandObjectMonster { landObjType = LandObjectType.Monster, mapId = 3100, art = "wolf" }).landBaseGo!;
        var live = model.gameObject!.GetComponent<LandObjectAnimationController>()!;
        var ani = model.gameObject.GetComponent<Animation>()!;

        // 10 and 29 are idle_1 (the first only sets "last"), 30 idle_2 plays.
        Assert.Equal("idle_2", ani.LastClip);
        live.IdelAniCallback();
        Assert.Equal("idle_3", ani.LastClip); // 45 and 59 repeat idle_2, 99 is idle_3
        // The same step is now reached by the event's name, as a clip's end event would do it; the
        // return value tells whether the name was handled.
        Assert.True(live.OnAnimationEvent("IdelAniCallback", null));
        Assert.Equal("idle_1", ani.LastClip); // 60 repeats idle_3, 1 is idle_1
        Assert.False(live.OnAnimationEvent("Other", null));

        model.SetAllianceHuntState(1); // not a hunt monster: nothing
        Assert.False(live.isLock);
        // Called on the controller directly, which goes round the kind check made by the model and
        // locks the idle cycle.
        live.PlayAllianceHunt(1);
        Assert.Equal("enraged", ani.LastClip);
        // While locked, the callback must not draw: the queue is empty by now, so a draw would
        // throw from Dequeue.
        live.IdelAniCallback();
        Assert.Equal("enraged", ani.LastClip);
        Assert.Empty(draws);
    }

    [Fact]
    public void A_hunt_monster_plays_its_state_clears_its_points_and_a_pooled_model_starts_unlocked()
    {
        var template = _rig.Template("hunt");
        Clips(template, "idle_1", "idle_2", "idle_3", "normal", "enraged", "evasive");
        var point = new GameObject(_rig.Rig.Host, "point");
        point.transform.SetParent(template.transform, false);
        // The spark stands for whatever hangs at the point; it has to be gone after a state change
        // while the point itself stays.
        new GameObject(_rig.Rig.Host, "spark").transform.SetParent(point.transform, false);
        template.AddComponent<LandObjectAnimationController>();
        var cell = Show(new LandObjectAllianceNpc { landObjType = LandObjectType.AllianceNpc, mapId = 3200, art = "hunt", state = 2 });
        var go = cell.landBaseGo!.gameObject!;
        var live = go.GetComponent<LandObjectAnimationController>()!;
        // The points are set on the live copy, using its own child, after Show has already applied
        // state 2. It is therefore the change to state 0 below that clears the spark.
        live.ClearPoints = [go.transform.Find("point")!];
        Assert.Equal("evasive", go.GetComponent<Animation>()!.LastClip);
        Assert.True(live.isLock);

        cell.landBaseGo.SetAllianceHuntState(0);
        _rig.Frames(1);
        Assert.Equal("normal", go.GetComponent<Animation>()!.LastClip);
        Assert.Empty(go.transform.Find("point")!.Children);

        // The same pooled model on a monster's cell starts its idle cycle again.
        cell.landBaseGo.Recycle();
        // The art name must be the same as before, since that is how the pool comes to hand back
        // the recycled object; the Same assertion proves that it did.
        var monster = Show(new LandObjectMonster { landObjType = LandObjectType.Monster, mapId = 3201, art = "hunt" }).landBaseGo!;
        Assert.Same(go, monster.gameObject);
        // Without a reset on reuse, the lock left by the hunt state would keep the monster from
        // starting an idle clip.
        Assert.False(live.isLock);
        Assert.StartsWith("idle_", go.GetComponent<Animation>()!.LastClip);
    }

    /// <summary>
    /// State 2 gives shade 100, states 0 and 1 give 236. State 3 leaves the pieces at the 50 they
    /// start with, so an expected 50 means untouched.
    /// </summary>
    [Theory]
    [InlineData(2, 100)]
    [InlineData(0, 236)]
    [InlineData(1, 236)]
    [InlineData(3, 50)]
    public void An_alliance_resource_point_tints_the_pieces_of_bigresource_but_the_water(byte state, int shade)
    {
        var template = _rig.Template("mine");
        var big = new GameObject(_rig.Rig.Host, LandBaseGo.BigResource);
        big.transform.SetParent(template.transform, false);
        foreach (var name in new[] { "rock", "crystal", LandBaseGo.WaterEffect })
        {
            var piece = new GameObject(_rig.Rig.Host, name);
            piece.transform.SetParent(big.transform, false);
            // The pieces start at a grey that neither tint uses, so a tint that was applied can be
            // told from one that was skipped.
            piece.AddComponent<MeshRenderer>().material = new Material { color = new Vector4(50 / 255f, 50 / 255f, 50 / 255f, 1) };
        }
        var go = Show(new LandObjectAllianceMines { landObjType = LandObjectType.AllianceMine, mapId = 3300, art = "mine", state = state }).landBaseGo!.gameObject!;

        // Reads the red channel alone, scaled back to 0 to 255; the tolerance absorbs the rounding
        // of the division by 255.
        float Shade(string name) => go.transform.Find(LandBaseGo.BigResource + "/" + name)!.gameObject.GetComponent<MeshRenderer>()!.material!.color.X * 255;
        Assert.Equal(shade, Shade("rock"), 0.01f);
        Assert.Equal(shade, Shade("crystal"), 0.01f);
        Assert.Equal(50, Shade(LandBaseGo.WaterEffect), 0.01f);
    }

    /// <summary>
    /// The entry is the count held between 1 and 10, less one: 0 and 1 give entry 0, 9 gives 8, and
    /// both 10 and 250 give 9. Relation 9 has no colour of its own and falls back to grey.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1, 0)]
    [InlineData(1, 0, 2, 0, 1, 1)]
    [InlineData(9, 8, 1, 0, 0, 1)]
    [InlineData(10, 9, 4, 1, 0, 0)]
    [InlineData(250, 9, 3, 1, 0.92156863f, 0.015686275f)]
    [InlineData(4, 3, 9, 0.5f, 0.5f, 0.5f)]
    public void The_balloon_shows_its_count_s_picture_and_its_relation_s_border(int count, int entry, byte relation, float r, float g, float b)
    {
        var template = _rig.Template(LandTroopsGo.Art, balloon: true);
        var troops = template.GetComponent<TroopsComponent>()!;
        // Ten separate textures are made, so comparing by reference shows exactly which entry was
        // chosen.
        troops.numTextures = Enumerable.Range(1, 10).Select(_ => (UITexture?)new UITexture(null, 1, 1)).ToList();
        // Each part is paired with a setter, which ties the new child to the component field that
        // the balloon code uses to find its renderer.
        foreach (var (name, set) in new (string, Action<GameObject>)[] { ("num", o => troops.numRenderObject = o), ("border", o => troops.borderRenderObject = o) })
        {
            var part = new GameObject(_rig.Rig.Host, name);
            part.transform.SetParent(template.transform, false);
            part.AddComponent<MeshRenderer>().material = new Material();
            set(part);
        }
        var cell = Show(new LandObjectCity { landObjType = LandObjectType.City, mapId = 3400, art = "city", troopsToStay = 1, troopsToStayNum = count, troopsToStayRoleRelation = relation });
        var balloon = cell.markTroopsGo!.gameObject!;
        var live = balloon.GetComponent<TroopsComponent>()!;

        Assert.Same(troops.numTextures[entry], balloon.transform.Find("num")!.gameObject.GetComponent<MeshRenderer>()!.material!.mainTexture);
        // The live balloon has its own component, yet the picture compared above came from the
        // template's list: copying a balloon shares the textures.
        Assert.NotSame(troops, live);
        Assert.Equal(new Vector4(r, g, b, 1), balloon.transform.Find("border")!.gameObject.GetComponent<MeshRenderer>()!.material!.color);
    }

    [Fact]
    public void A_changed_count_sprouts_the_balloon_then_idles_it_two_seconds_later_and_an_unchanged_one_plays_nothing()
    {
        var cell = Show(new LandObjectCity { landObjType = LandObjectType.City, mapId = 3500, art = "city", troopsToStay = 1, troopsToStayNum = 3 });
        var ani = cell.markTroopsGo!.gameObject!.GetComponent<Animation>()!;
        Assert.Equal("sprout", ani.LastClip);
        // Nineteen steps of 0.1 make 1.9 seconds, still short of the change; two more make 2.1
        // seconds and pass it.
        _rig.Engine.Frames(19, 0.1);
        Assert.Equal("sprout", ani.LastClip);
        _rig.Engine.Frames(2, 0.1);
        Assert.Equal("idle", ani.LastClip);

        // A new record with the same count of 3 goes through the refresh, so the comparison has to
        // be on the value and not on the record object.
        cell.RefreshLandObject(new LandObjectCity { landObjType = LandObjectType.City, mapId = 3500, art = "city", troopsToStay = 1, troopsToStayNum = 3 });
        _rig.Engine.Frames(1, 0.1);
        Assert.Equal("idle", ani.LastClip);
        Assert.False(cell.markTroopsGo.gameObject!.GetComponent<TroopsComponent>()!.playAni);
    }

    /// <summary>
    /// Serves as the key in the loader's pool too, so the picture is found there and no server has
    /// to answer.
    /// </summary>
    private const string FlagUrl = "http://127.0.0.1:9/flags/flag_7.png";

    // A flag model whose renderer shows its own picture, the script's answer for the flag art, and the picture
    // already in the loader's pool (counted by nobody) unless the address is one the loader refuses.
    private (UITexture Own, UITexture? Web) FlagRig(string url)
    {
        var template = _rig.Template("flag");
        var own = new UITexture(null, 1, 1);
        // The names of these two nested objects must spell LandBaseGo.FlagPath, because both the
        // cell code and Shown look the renderer up by that path.
        var flag = new GameObject(_rig.Rig.Host, "alliance_flag");
        flag.transform.SetParent(template.transform, false);
        var loading = new GameObject(_rig.Rig.Host, "alliance_flag_loading");
        loading.transform.SetParent(flag.transform, false);
        loading.AddComponent<MeshRenderer>().material = new Material { mainTexture = own };
        _rig.Scripts.Answers["Tools.LoadFlagImage"] = [url];
        UITexture? web = null;
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            web = new UITexture(null, 2, 2);
            // Put into the pool directly, which leaves its RefCount at 0; a count seen later comes
            // from the models alone.
            IconLoader.inst.pool[url] = web;
        }
        return (own, web);
    }

    /// <summary>
    /// Both the protoID and the flag art matter: the protoID marks the building as a flag, and the
    /// art is the argument the script is asked with.
    /// </summary>
    private static LandObjectAlliance Flag(int mapId) =>
        new() { landObjType = LandObjectType.Alliance, mapId = mapId, art = "flag", protoID = LandObject.ALLIANCE_FLAG_1, flagTextureArt = "flag_7" };

    private static UITexture? Shown(GameObject model) =>
        model.transform.Find(LandBaseGo.FlagPath)!.gameObject.GetComponent<MeshRenderer>()!.material!.mainTexture;

    [Fact]
    public void A_flag_shows_the_loaded_picture_holding_one_use_and_a_recycled_model_shows_its_own_again_with_the_use_given_back()
    {
        var (own, web) = FlagRig(FlagUrl);
        var cell = Show(Flag(3600));
        var model = cell.landBaseGo!;
        var go = model.gameObject!;
        Assert.Contains("Tools.LoadFlagImage flag_7", _rig.Scripts.Calls);
        Assert.Same(web, model.flagTexture);
        Assert.Same(web, Shown(go));
        // One model showing the picture holds exactly one use. Recycling must bring this to 0, or
        // the loader would go on counting a picture that nobody shows.
        Assert.Equal(1, web!.RefCount);

        model.Recycle();
        Assert.Equal(0, web.RefCount);
        Assert.Null(model.flagTexture);
        // The pooled object gets its own picture back at recycling, before anyone takes it again,
        // so the next cell does not start with the former alliance's flag.
        Assert.Same(own, Shown(go));

        // The pooled model on another alliance's cell whose flag fails to load keeps its own picture.
        _rig.Scripts.Answers["Tools.LoadFlagImage"] = ["ftp://127.0.0.1/flag.png"];
        // The art is still "flag", so the recycled object is used again, this time with an address
        // that the loader refuses.
        var other = Show(Flag(3601)).landBaseGo!;
        _rig.Frames(3);
        Assert.Same(go, other.gameObject);
        Assert.Same(own, Shown(go));
        Assert.Null(other.flagTexture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flag_picture_arriving_after_its_model_went_is_given_back_unused(bool destroyed)
    {
        var (own, web) = FlagRig(FlagUrl);
        var cell = _rig.Cell(3700);
        cell.CreateLandObject(Flag(3700));
        // Just one round is run here instead of Show, so the model is live but its picture has not
        // been applied when the model is taken away.
        _rig.Frames(1);
        _rig.Deliver();
        var model = cell.landBaseGo!;
        var go = model.gameObject!;
        if (destroyed)
        {
            model.Destory();
        }
        else
        {
            model.Recycle();
        }
        // These frames let the pending picture request finish after the model has gone; the use it
        // takes must end at 0 again.
        _rig.Frames(3);
        Assert.Equal(0, web!.RefCount);
        Assert.Null(model.flagTexture);
        if (!destroyed)
        {
            // Checked for the recycled model alone, since a destroyed one has no renderer left to
            // read.
            Assert.Same(own, Shown(go));
        }
    }

    [Fact]
    public void Only_the_flag_building_with_a_flag_piece_and_an_address_asks_for_a_picture()
    {
        FlagRig("");
        Show(Flag(3800));
        var hall = Flag(3801);
        hall.protoID = LandObject.ALLIANCE_CITY;
        Show(hall);
        // The hall uses the same template, flag piece included, but has another protoID. A single
        // recorded call therefore shows that the building type decides.
        Assert.Equal(["Tools.LoadFlagImage flag_7"], _rig.Scripts.Calls.Where(c => c.StartsWith("Tools.LoadFlagImage", StringComparison.Ordinal)));
        Assert.Empty(IconLoader.inst.iconList);
        Assert.Null(_rig.Map.GetMapLand(3800)!.landBaseGo!.flagTexture);
    }

    [Fact]
    public void The_sample_scripts_answer_a_flag_art_with_its_address_on_the_picture_host()
    {
        var lua = _rig.Rig.Lua.Lua!;
        // The script must be run in the rig's Lua state before WorldMapScripts calls into it; the
        // file is read from the test's output folder.
        lua.DoString(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "lua", "Tools.lua")));
        // The address is a static setting shared by the whole process, so the old value is kept
        // and put back in the finally block even when an assertion fails.
        var before = Stavix.AppConst.WebImageUrl;
        try
        {
            Stavix.AppConst.WebImageUrl = "http://127.0.0.1:8083/image/";
            var scripts = new Vorn.Game.WorldMapScripts();
            // The result is the base address, the folder allianceFlag/, the art name and .png. The
            // base must end in a slash, as it does here, for the parts to join.
            Assert.Equal("http://127.0.0.1:8083/image/allianceFlag/flag_07.png", scripts.ToolsLoadFlagImage("flag_07"));
            Assert.Equal("", scripts.ToolsLoadFlagImage(""));
        }
        finally
        {
            Stavix.AppConst.WebImageUrl = before;
        }
    }
}
