/*
 * Breaks one step of the account login at a time and checks the box it ends in, then presses Retry
 * and follows the login to its pass. Each case prepares the stored id and the peer so that the
 * login goes through the step in question, sets the fault on that step's path and starts. The
 * peer's recorded steps show afterwards that Retry began at the failed step and not at the first
 * one.
 */
using Stavix;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>Each account step's failures end in the login box with its tag and detail; Retry repeats that step only.</summary>
public sealed class VornLoginFaultTests : IDisposable
{
    private readonly AccountRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Crosses 4 steps with 6 faults, which makes 24 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var step in new[] { "GetVornId", "UserRegistert", "ReLogin", "CheckAccount" })
        {
            foreach (var fault in new[] { "500", "reset", "time-out", "malformed", "status 0", "short" })
            {
                data.Add(step, fault);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failed_step_shows_its_tag_and_detail_and_Retry_repeats_that_step_only(string step, string fault)
    {
        // Only the registration case starts as a new game; the last arm stands for "CheckAccount".
        var (path, tag, newGame) = step switch
        {
            "GetVornId" => (AccountService.GetVornIdPath, AppConst.LOGIN_ERROR_GETVORNID, false),
            "UserRegistert" => (AccountService.RegisterPath, AppConst.LOGIN_ERROR_REGISTERT, true),
            "ReLogin" => (AccountService.LoginPath, AppConst.LOGIN_ERROR_VORN_LOGIN, false),
            _ => (AccountService.CheckPath, AppConst.LOGIN_ERROR_CHECK_ACCOUNT, false),
        };
        if (step is "ReLogin" or "CheckAccount")
        {
            // These two steps belong to a player who already has an account, so an id is stored
            // beforehand.
            _rig.Host.Prefs.SetString(VornSession.VornIdKey, "777001");
        }
        if (step == "ReLogin")
        {
            // The peer treats the account as logged out, which sends the login through the ReLogin
            // path.
            _rig.Web.Accounts.SetLogout("777001");
        }
        var web = _rig.Web;
        // The faults set with 1 hit a single request and are used up by the time Retry is pressed.
        // The refusal for "status 0" stays until it is cleared.
        switch (fault)
        {
            case "500": web.Fault(path, WebFault.Status(500, 1)); break;
            case "reset": web.Fault(path, WebFault.ResetConnection(1)); break;
            case "time-out": web.Fault(path, WebFault.Hang(1)); break;
            case "malformed": web.Fault(path, WebFault.MalformedBody(1)); break;
            case "short": web.Fault(path, WebFault.Answer("{\"errorCode\":\"0\"}", 1)); break;
            case "status 0": web.Accounts.Refuse(path, "E42"); break;
        }

        _rig.Start(newGame);
        if (fault == "time-out")
        {
            // The request has to be under way before the clock moves; one frame of RequestTimeout
            // + 1 then carries it past its limit.
            _rig.Until(() => web.ReceivedOn(path).Count > 0, "the request");
            _rig.Engine.Frames(1, VornLogin.RequestTimeout + 1);
        }
        _rig.UntilSettled();

        Assert.Empty(_rig.Passed);
        var box = Assert.Single(_rig.Screens.Boxes);
        Assert.Equal("Notice", box.Title);
        // null stands for "reset", whose text comes from the transport and is not fixed. A refused
        // GetVornId shows only its tag, while the other steps add the peer's code E42.
        var detail = fault switch
        {
            "500" => "HTTP/1.1 500 Internal Server Error",
            "time-out" => "Request timeout",
            "malformed" or "short" => VornLogin.BadReply,
            "status 0" => step == "GetVornId" ? "" : "E42",
            _ => null,
        };
        if (detail != null)
        {
            Assert.Equal(AccountRig.LoginFailed + tag + detail, box.Text);
        }
        else
        {
            Assert.StartsWith(AccountRig.LoginFailed + tag, box.Text);
            // The exact words are left open, but there must be some detail after the tag.
            Assert.True(box.Text.Length > (AccountRig.LoginFailed + tag).Length, "a transport error has its text");
        }

        // Retry asks the failed step again, and the road goes on from there to the pass.
        web.Accounts.ClearRefusal(path);
        // The number of steps so far is also the index of the next one, so Steps[before] is the
        // first request that Retry sends.
        var before = _rig.Steps.Length;
        box.OnOk!();
        _rig.UntilSettled(1);
        // Still the one box from the failure, so the second attempt raised no further error.
        Assert.Single(_rig.Screens.Boxes);
        Assert.Single(_rig.Passed);
        Assert.Equal(path, _rig.Steps[before]);
        Assert.Equal(AccountService.CheckPath, _rig.Steps[^1]);
        Assert.False(_rig.Host.QuitRequested);
        // Cancel on the same box asks the host to quit; the check just before it shows that Retry
        // had not done so.
        box.OnCancel!();
        Assert.True(_rig.Host.QuitRequested);
    }
}
