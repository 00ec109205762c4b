/*
 * Runs short step scripts against a parent module and compares the resulting list of calls with an
 * expected string. The recording subclasses write an entry to one shared list before handing most
 * calls to their base, so the list shows both which objects were reached and in what order.
 * Pass_on_rules parses the script, builds the parent and the added modules, and leaves plain
 * operation names to Call. The other tests check the values of a fresh logic and what SendMessage
 * does with and without a connection.
 */
using Vorn.Client.Tests.Net;
using Vorn.Game;
using Vorn.Net;

namespace Vorn.Client.Tests.Core;

/// <summary>
/// What the module and logic bases pass on. A script is a list of steps on a parent: a scene logic "P", or
/// with "module" first a plain module "M". "+A" adds the logic A through InitSubLogic ("+A*" one that takes
/// every message), "+x" adds a module that is not a logic, "stop" sets the stop flag, any other word calls
/// that operation on the parent. The calls seen after "|" are compared, "=> true/false" being the answer
/// of HandleMessage.
/// </summary>
public sealed class LogicBaseTests
{
    /// <summary>
    /// Each override logs first and calls the base second, so a parent's entry stands before those
    /// of the sub-logics its base goes on to reach. Without the base call the sub-logics would not
    /// be reached and the expected orders would break.
    /// </summary>
    private sealed class RecordingLogic(string name, List<string> log, bool takes = false) : LogicBase
    {
        /// <summary>
        /// Sets the inherited flag directly and logs nothing, so a "stop" step leaves no trace
        /// among the compared calls.
        /// </summary>
        public void Stop() => m_bIsStopEvent = true;

        public int SubLogicCount => m_ltSubLogics.Count;

        public override void Init()
        {
            log.Add(name + ".Init");
            base.Init();
        }

        public override void Release()
        {
            log.Add(name + ".Release");
            base.Release();
        }

        public override bool HandleMessage(CNetMessage iMsg)
        {
            log.Add(name + ".HandleMessage");
            // A logic that takes messages answers true at once and never asks its base. Otherwise
            // the base decides, which gives false when no sub-logic takes the message.
            return takes || base.HandleMessage(iMsg);
        }

        public override void Tick(float deltaTime)
        {
            log.Add(name + ".Tick");
            base.Tick(deltaTime);
        }

        public override void PreRenderTick(float dDeltaTime)
        {
            log.Add(name + ".PreRenderTick");
            base.PreRenderTick(dDeltaTime);
        }

        public override void PostPhysSyncTick(float dDeltaTime)
        {
            log.Add(name + ".PostPhysSyncTick");
            base.PostPhysSyncTick(dDeltaTime);
        }

        public override void OnApplicationPause()
        {
            log.Add(name + ".OnApplicationPause");
            base.OnApplicationPause();
        }

        /// <summary>
        /// This override and the two below only log. They are reached from the base's Init and
        /// Release, which is how adding A gives "A.Init A.RegisterCommand A.AddListener".
        /// </summary>
        public override void RegisterCommand() => log.Add(name + ".RegisterCommand");

        public override void AddListenerToICommandManagerPtr() => log.Add(name + ".AddListener");

        public override void RemoveListenerToICommandManagerPtr() => log.Add(name + ".RemoveListener");
    }

    /// <summary>
    /// Derives from AFBaseClass directly, so it has neither a stop flag helper nor
    /// OnApplicationPause. It serves both as the parent "M" and as the added module "x".
    /// </summary>
    private sealed class RecordingModule(string name, List<string> log) : AFBaseClass
    {
        public override void Init()
        {
            log.Add(name + ".Init");
            base.Init();
        }

        public override void Release()
        {
            log.Add(name + ".Release");
            base.Release();
        }

        public override bool HandleMessage(CNetMessage iMsg)
        {
            log.Add(name + ".HandleMessage");
            return base.HandleMessage(iMsg);
        }

        /// <summary>
        /// The three per-frame overrides end with the log entry, while Init, Release and
        /// HandleMessage go on to the base.
        /// </summary>
        public override void Tick(float deltaTime) => log.Add(name + ".Tick");

        public override void PreRenderTick(float dDeltaTime) => log.Add(name + ".PreRenderTick");

        public override void PostPhysSyncTick(float dDeltaTime) => log.Add(name + ".PostPhysSyncTick");

        public override void RegisterCommand() => log.Add(name + ".RegisterCommand");

        public override void AddListenerToICommandManagerPtr() => log.Add(name + ".AddListener");

        public override void RemoveListenerToICommandManagerPtr() => log.Add(name + ".RemoveListener");
    }

    [Theory]
    [InlineData("InitSubLogic initialises a logic or a module as it is added",
        "+A +x", "A.Init A.RegisterCommand A.AddListener x.Init x.RegisterCommand x.AddListener")]
    [InlineData("Init registers and listens, and leaves the sub-logics alone",
        "+A +B | Init", "P.Init P.RegisterCommand P.AddListener")]
    [InlineData("Tick reaches every sub-logic in list order",
        "+A +B | Tick", "P.Tick A.Tick B.Tick")]
    [InlineData("a sub-logic added after a tick is reached by the next one",
        "+A Tick +B | Tick PreRenderTick", "P.Tick A.Tick B.Tick P.PreRenderTick A.PreRenderTick B.PreRenderTick")]
    [InlineData("the stop flag keeps Tick from the sub-logics",
        "+A +B | stop Tick", "P.Tick")]
    [InlineData("the stop flag leaves the other per-frame calls and the pause alone",
        "+A +B | stop PreRenderTick PostPhysSyncTick OnApplicationPause",
        "P.PreRenderTick A.PreRenderTick B.PreRenderTick P.PostPhysSyncTick A.PostPhysSyncTick B.PostPhysSyncTick " +
        "P.OnApplicationPause A.OnApplicationPause B.OnApplicationPause")]
    [InlineData("Release releases the sub-logics in order, then empties the list",
        "+A +B | Release Tick HandleMessage",
        "P.Release A.Release A.RemoveListener B.Release B.RemoveListener P.RemoveListener P.Tick P.HandleMessage => false")]
    [InlineData("a second Release releases nothing and stops listening again",
        "+A +B Release | Release", "P.Release P.RemoveListener")]
    [InlineData("HandleMessage without sub-logics is false",
        "| HandleMessage", "P.HandleMessage => false")]
    [InlineData("of two sub-logics that take a message only the first sees it",
        "+A* +B* | HandleMessage", "P.HandleMessage A.HandleMessage => true")]
    [InlineData("a sub-logic that declines passes the message on",
        "+A +B* | HandleMessage", "P.HandleMessage A.HandleMessage B.HandleMessage => true")]
    [InlineData("a message no sub-logic takes is false",
        "+A +B | HandleMessage", "P.HandleMessage A.HandleMessage B.HandleMessage => false")]
    [InlineData("a module added to a logic never hears of ticks, messages or the release",
        "+x | Tick PreRenderTick PostPhysSyncTick OnApplicationPause HandleMessage Release",
        "P.Tick P.PreRenderTick P.PostPhysSyncTick P.OnApplicationPause P.HandleMessage => false P.Release P.RemoveListener")]
    [InlineData("a module's Init registers and listens",
        "module | Init", "M.Init M.RegisterCommand M.AddListener")]
    [InlineData("a module's Release stops listening",
        "module | Release", "M.Release M.RemoveListener")]
    [InlineData("a module initialises what it is given but passes nothing on",
        "module +A | Tick PreRenderTick PostPhysSyncTick HandleMessage Release",
        "M.Tick M.PreRenderTick M.PostPhysSyncTick M.HandleMessage => false M.Release M.RemoveListener")]
    public void Pass_on_rules(string name, string script, string expected)
    {
        // The parent and all added objects write to this one list, so the order of calls between
        // them can be compared.
        var log = new List<string>();
        var words = script.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // An empty script gives null here, which simply means a scene logic as parent.
        var isModule = words.FirstOrDefault() == "module";
        if (isModule)
        {
            words.RemoveAt(0);
        }
        AFBaseClass parent = isModule ? new RecordingModule("M", log) : new RecordingLogic("P", log);
        var net = new SocketClient();
        // Set before any step runs, so that InitSubLogic has a connection to hand on. The last
        // assertion expects every added object to hold this same instance.
        parent.Net = net;
        var added = new List<AFBaseClass>();

        foreach (var word in words)
        {
            switch (word)
            {
                case "|":
                    // Drops what the preparing steps logged: "+A +B | Tick" compares only "P.Tick
                    // A.Tick B.Tick", without the Init entries of A and B. A script with no "|" is
                    // compared from its first step.
                    log.Clear();
                    break;
                // Needs a logic as parent. After "module" the cast would throw, since Stop exists
                // only on RecordingLogic.
                case "stop":
                    ((RecordingLogic)parent).Stop();
                    break;
                // Must stand before the pattern below, which would match "+x" as well and make it
                // a logic.
                case "+x":
                    added.Add(new RecordingModule("x", log));
                    parent.InitSubLogic(added[^1]);
                    break;
                // The second character becomes the name and a closing star sets takes, so "+A*"
                // adds a logic "A" that takes every message. Names are one letter long: "+AB"
                // would also be logged as "A".
                case ['+', var letter, ..]:
                    added.Add(new RecordingLogic(letter.ToString(), log, takes: word.EndsWith('*')));
                    parent.InitSubLogic(added[^1]);
                    break;
                case "HandleMessage":
                    var taken = parent.HandleMessage(new CNetMessage());
                    // The answer is logged after the calls that led to it, as in "P.HandleMessage
                    // A.HandleMessage => true".
                    log.Add(taken ? "=> true" : "=> false");
                    break;
                default:
                    Call(parent, word);
                    break;
            }
        }

        // Comparing one joined string checks names, order and number of calls at once. The message
        // shows the case and the calls actually seen.
        Assert.True(expected == string.Join(' ', log), $"{name}: {string.Join(' ', log)}");
        // Runs after the whole script, so the added objects must still hold the connection after a
        // Release step. With nothing added it passes trivially.
        Assert.All(added, logic => Assert.Same(net, logic.Net));
    }

    /// <summary>
    /// Runs the operations that need no extra bookkeeping. The time steps are arbitrary to these
    /// tests, because the recorders log only names. An unknown word throws, so a typing error in a
    /// script fails its case instead of being skipped.
    /// </summary>
    private static void Call(AFBaseClass target, string operation)
    {
        switch (operation)
        {
            case "Init":
                target.Init();
                break;
            case "Release":
                target.Release();
                break;
            case "Tick":
                target.Tick(0.033f);
                break;
            case "PreRenderTick":
                target.PreRenderTick(0.033f);
                break;
            case "PostPhysSyncTick":
                target.PostPhysSyncTick(0.133f);
                break;
            // The operation is called through LogicBase, so a script whose parent is a plain
            // module cannot use this step.
            case "OnApplicationPause":
                ((LogicBase)target).OnApplicationPause();
                break;
            default:
                throw new ArgumentException("unknown step " + operation);
        }
    }

    [Fact]
    public void The_bases_start_with_id_0_no_scene_kind_and_an_empty_list()
    {
        var log = new List<string>();
        var logic = new RecordingLogic("P", log);
        Assert.Equal(0, logic.ID);
        Assert.Equal(LogicSceneEnum.e_sceneNone, logic.EnumType);
        Assert.Equal(0, logic.SubLogicCount);
        Assert.Null(logic.Net);
        // None of these three calls may lead to a recorded operation, which the empty log below
        // confirms.
        logic.StopAllSpriteEvent(true);
        logic.ChangeCameraActive(false);
        logic.OnLevelLoaded(1);
        Assert.Empty(log);
    }

    [Fact]
    public void SendMessage_without_a_connection_logs_the_error_and_sends_nothing()
    {
        using var engine = new NetTestEngine();
        VGLog.EnableLog = false; // the line does not depend on the facade's switches
        // Net is left unset, so SendMessage has to report the missing connection and return
        // without throwing.
        var module = new AFBaseClass();

        module.SendMessage(new CNetMessage { MessageID = 1005 });

        // The whole list is compared, so a second error line would fail the test too.
        Assert.Equal(["发送消息时 null==m_iNet"], engine.Errors);
    }

    [Fact]
    public void SendMessage_goes_out_through_the_connection()
    {
        using var rig = new SocketRig();
        rig.Connect();
        var module = new AFBaseClass();
        module.SetNet(rig.Client);

        module.SendMessage(SocketRig.Request(1005, 77));

        // Waits for a frame with the id that was sent, so a frame with another id would not be
        // mistaken for it.
        var frame = rig.WaitForFrame(f => f.MessageId == 1005);
        // The body must start with the int 77 given to Request, and the frame must carry session
        // id 1.
        Assert.Equal((1, 77), (frame.SessionId, frame.Read().Int()));
    }
}
