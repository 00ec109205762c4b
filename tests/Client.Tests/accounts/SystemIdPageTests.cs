/*
 * Checks the page where a tester types a device id, and the way VornSystemInfo picks the machine's
 * IP. The package loader is replaced by one that only notes each request, so a test decides
 * through Arrive when, and in which order, the two UI packages turn up. The page may build its
 * content only once both are there; a click on its button then sends the typed text through the
 * account steps as the device.
 */
using System.Net;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.UI;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The INPUT_SYSTEM_ID build's page: built after both of its packages, and the typed text is the device.</summary>
public sealed class SystemIdPageTests : IDisposable
{
    private readonly AccountRig _rig = new(VersionInfo.BUILD_TYPE.INPUT_SYSTEM_ID);
    private readonly List<(string Path, Action<string> Arrived)> _requested = new();

    public SystemIdPageTests()
    {
        // Must be in place before the rig starts the login, since the page asks for its packages
        // as soon as it is created.
        AccountUIPackages.Loader = (path, arrived) => _requested.Add((path, arrived));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The indexes point into the noted requests, 0 for the common package and 1 for the login
    /// package, so both orders of arrival are covered.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_page_is_built_after_both_packages_and_the_typed_text_goes_on_unchanged_as_the_device(int first, int second)
    {
        _rig.Host.Prefs.SetString(VornSession.VornIdKey, "stored-before");
        var login = _rig.Start();
        // The login clears the stored account id in this build, so the account comes from the
        // typed device and not from an earlier run.
        Assert.Equal("", _rig.Host.Prefs.GetString(VornSession.VornIdKey));
        var page = Assert.IsType<UIInputSystemId>(login.uiInputSystemId);
        Assert.Equal(new[] { UIInputSystemId.CommonPath, UIInputSystemId.LoginPath }, _requested.Select(r => r.Path));

        Arrive(first);
        // One package alone, whichever it is, must not build the page.
        Assert.Null(page.ContentPane);
        Arrive(second);
        Assert.NotNull(page.ContentPane);
        Assert.Equal(1, _rig.Screens.UpdateScreenHidden);
        var input = Assert.IsType<UITextInput>(page.systemIdInput);
        Assert.NotNull(page.loginBtn);

        // An empty input leaves the page up and sends nothing.
        _rig.Engine.Frames(1, 0);
        AccountRig.Click(_rig.Host.UIRoot, page.loginBtn!);
        _rig.Engine.Frames(2, 0);
        Assert.True(page.IsShowing);
        Assert.Empty(_rig.Web.Received);

        // The blanks at both ends are deliberate: the text must reach the peer untrimmed.
        input.Text = " tester 7 ";
        AccountRig.Click(_rig.Host.UIRoot, page.loginBtn!);
        Assert.Null(login.uiInputSystemId);
        Assert.False(page.IsShowing);
        _rig.UntilSettled();
        Assert.Equal(new[] { AccountService.GetVornIdPath, AccountService.RegisterPath, AccountService.CheckPath }, _rig.Steps);
        // Looks only at requests that carry a device field; the others have nothing to compare.
        Assert.All(_rig.Web.Received.Where(r => r.Field("device") != null), r => Assert.Equal(" tester 7 ", r.Field("device")));
    }

    private void Arrive(int index)
    {
        var (path, arrived) = _requested[index];
        // The package is registered before the callback runs, because the callback of the second
        // arrival builds the page from it.
        EngineHost.Current.UI.Packages.AddPackage(path);
        arrived(path);
    }

    public static TheoryData<string, VornSystemInfo.Interface[], string> Devices => new()
    {
        { "two on one interface", new[] { Nic(true, "192.168.1.5", "10.0.0.7") }, "10.0.0.7" },
        { "one on each of two", new[] { Nic(true, "192.168.1.5"), Nic(true, "fe80::1", "10.0.0.9") }, "10.0.0.9" },
        { "a later one without IPv4 support", new[] { Nic(true, "192.168.1.5"), Nic(false, "10.9.9.9") }, "192.168.1.5" },
        { "only IPv6", new[] { Nic(true, "fe80::1"), Nic(true) }, "0.0.0.0" },
        { "none", Array.Empty<VornSystemInfo.Interface>(), "0.0.0.0" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void GetIP_gives_the_last_IPv4_address_of_the_interfaces_that_carry_IPv4(string device, VornSystemInfo.Interface[] interfaces, string expected)
    {
        VornSystemInfo.Interfaces = () => interfaces;
        // Written as a condition so that the case's name can serve as the failure message.
        Assert.True(expected == VornSystemInfo.GetIP(), device);
    }

    /// <summary>
    /// Without addresses this gives an interface with an empty list, as in the "only IPv6" case.
    /// </summary>
    private static VornSystemInfo.Interface Nic(bool ipv4, params string[] addresses) =>
        new(ipv4, addresses.Select(IPAddress.Parse).ToArray());
}
